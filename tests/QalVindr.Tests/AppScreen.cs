namespace QalVindr.Tests;

/// <summary>The screens a user asks for by a button, for <see cref="AppHarness.ShowScreen"/>.</summary>
public enum AppScreen
{
    Scan,
    MyQuestions,
    Question,
    Tutorial,
}
