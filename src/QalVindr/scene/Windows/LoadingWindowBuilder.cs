using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the loading window, named like its state.</summary>
public static class LoadingWindowBuilder
{
    public const string Name = "LoadingScreen";

    public static UIObject Build(UIObject canvas) => WindowBuilder.CreateTitledWindow(canvas, Name, "Loading");
}
