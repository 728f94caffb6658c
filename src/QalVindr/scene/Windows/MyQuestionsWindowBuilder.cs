using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the list of the user's questions, named like its state.</summary>
public static class MyQuestionsWindowBuilder
{
    public const string Name = "MyQuestionsScreen";

    public static UIObject Build(UIObject canvas) => WindowBuilder.CreateTitledWindow(canvas, Name, "My questions");
}
