using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the question window, named like its state.</summary>
public static class QuestionWindowBuilder
{
    public const string Name = "QuestionScreen";

    public static UIObject Build(UIObject canvas) => WindowBuilder.CreateTitledWindow(canvas, Name, "Solution");
}
