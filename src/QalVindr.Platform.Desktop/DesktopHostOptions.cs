using System.Numerics;
using QalVindr.Platform.Hosting;

namespace QalVindr.Platform.Desktop;

/// <summary>How the desktop window opens and what it does besides running the scene.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in window units at start; the canvas width when not set. The window stays resizable.</summary>
    public int? Width { get; set; }

    /// <summary>Window height in window units at start; the canvas height when not set.</summary>
    public int? Height { get; set; }

    public required string Title { get; set; }

    /// <summary>The canvas size in UI units, and the window's size when none is given; unless the canvas follows the window, the window scales it uniformly and centres it.</summary>
    public required Vector2 ReferenceSize { get; set; }

    /// <summary>
    /// When set, the canvas takes the window's size in logical pixels (window pixels over the display's scale), scaled
    /// down only below <see cref="MinimumCanvasSize"/> (see <see cref="Hosting.CanvasFit.Follow"/>); otherwise it
    /// keeps the reference size.
    /// </summary>
    public bool CanvasFollowsWindow { get; set; }

    /// <summary>The smallest canvas a following canvas gets; a smaller window shows it scaled down.</summary>
    public Vector2 MinimumCanvasSize { get; set; } = new(360, 480);

    public int TargetFps { get; set; } = 60;

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotFolder { get; set; } = ".";

    /// <summary>The start of a screenshot's file name, before its time stamp.</summary>
    public string ScreenshotFilePrefix { get; set; } = "screenshot-";

    /// <summary>When set, the host saves a screenshot to <see cref="ScreenshotPath"/> after this many frames and exits.</summary>
    public int? ScreenshotAfterFrames { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Where the window opens and whether maximised; its size, when set, is also in <see cref="Width"/> and <see cref="Height"/>.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>When set, the window's placement is written to this file when it closes.</summary>
    public string? PlacementPath { get; set; }

    /// <summary>Draws the window's icon into a square object of the given side; null keeps the system's icon.</summary>
    public Action<SceneGraph.UIObject, float>? DrawIcon { get; set; }

    /// <summary>When set, the host keeps a JSON map of the shown objects' window rectangles in this file (see <see cref="AutomationMap"/>).</summary>
    public string? AutomationMapPath { get; set; }

    /// <summary>
    /// When set, the host writes the monotonic clock's reading in nanoseconds to this file once its first frame
    /// is on screen (for start-up measurements).
    /// </summary>
    public string? FirstFrameStampPath { get; set; }

    /// <summary>
    /// When set, the host appends a line to this file for every frame it puts on screen whose content line differs
    /// from the last one written: the monotonic clock's reading in nanoseconds, a tab, the shown objects right under
    /// the scene's roots (comma-separated), and, after another tab, what <see cref="FrameTraceNote"/> says (for
    /// scan-to-page measurements).
    /// </summary>
    public string? FrameTracePath { get; set; }

    /// <summary>A short note of the app's own state for <see cref="FrameTracePath"/>'s lines, read after each frame on screen.</summary>
    public Func<string>? FrameTraceNote { get; set; }
    /// <summary>
    /// Asked about twice a second: true when the window should come to the front (another start of the app asked
    /// for it). Null for never.
    /// </summary>
    public Func<bool>? RaiseRequested { get; set; }
}
