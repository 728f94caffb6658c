using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the scan window, named like its state.</summary>
public static class ScanWindowBuilder
{
    public const string Name = "ScanScreen";

    public static UIObject Build(UIObject canvas) => WindowBuilder.CreateTitledWindow(canvas, Name, "Scan a code");
}
