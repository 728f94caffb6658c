using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the tutorial window, named like its state.</summary>
public static class TutorialWindowBuilder
{
    public const string Name = "TutorialScreen";

    public static UIObject Build(UIObject canvas) => WindowBuilder.CreateTitledWindow(canvas, Name, "Tutorial");
}
