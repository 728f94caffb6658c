using System.Numerics;

namespace QalVindr.Platform.Desktop;

/// <summary>How the desktop window opens and what it does besides running the scene.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in window units at start; the window stays resizable.</summary>
    public int Width { get; set; } = 450;

    public int Height { get; set; } = 800;

    public string Title { get; set; } = "QalVindr";

    /// <summary>The canvas size in UI units; the window scales it uniformly and centres it.</summary>
    public Vector2 ReferenceSize { get; set; } = new(450, 800);

    public int TargetFps { get; set; } = 60;

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotFolder { get; set; } = ".";

    /// <summary>When set, the host saves a screenshot to <see cref="ScreenshotPath"/> after this many frames and exits.</summary>
    public int? ScreenshotAfterFrames { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>When set, the host keeps a JSON map of the shown objects' window rectangles in this file (see <see cref="AutomationMap"/>).</summary>
    public string? AutomationMapPath { get; set; }
}
