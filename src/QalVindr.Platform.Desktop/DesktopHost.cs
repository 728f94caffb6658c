using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Runs a scene in a resizable Raylib window: 60 frames a second with vsync, the canvas as large as the window
/// (or a fixed canvas scaled uniformly into it and centred), input from the window, F12 for a screenshot, F11 for full screen. The window can open
/// where it was left and say where it was when it closes (<see cref="DesktopHostOptions.PlacementPath"/>).
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly RaylibInput input;
    private readonly RaylibRenderer renderer;
    private readonly AutomationMap? automationMap;
    private WindowPlacement? restored;

    /// <param name="services">The real services of the machine (see <see cref="DesktopServices"/>); the caller disposes them.</param>
    public DesktopHost(DesktopHostOptions options, HostServices services)
    {
        Options = options;
        services.EnsureComplete("desktop host");
        Services = services;
        input = new RaylibInput(services.Log);
        renderer = new RaylibRenderer(services.Log);
        Scene = new Scene(Options.ReferenceSize, services);
        Loop = new FrameLoop(Scene, renderer);
        if (Options.AutomationMapPath != null)
            automationMap = new AutomationMap(Options.AutomationMapPath, services.Log);
        services.Lifetime.QuitRequested += Quit;
    }

    public DesktopHostOptions Options { get; }

    public Scene Scene { get; }

    public HostServices Services { get; }

    private Logger Log => Services.Log;

    public FrameLoop Loop { get; }

    /// <summary>The colour of the bars beside the canvas.</summary>
    public Rgba BarColor { get; set; } = new(24, 24, 28);

    /// <summary>The canvas background, under everything the scene draws.</summary>
    public Rgba CanvasColor { get; set; } = Rgba.White;

    private volatile bool quitRequested;

    public bool QuitRequested
    {
        get => quitRequested;
        private set => quitRequested = value;
    }

    /// <summary>Closes the window after the current frame. Safe to call from any thread.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens the window and runs frames until it is closed or <see cref="Quit"/> is called. Returns the exit code.</summary>
    public int Run()
    {
        if (!windowOpen && !OpenWindow())
            return 1;
        Scene.Active ??= Scene;
        var exitCode = 0;
        // SIGTERM (a logout, a service manager) and SIGINT (Ctrl+C in the terminal) end the app as the window's
        // close button does: after the frame, with the log flushed and the window's place written.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        try
        {
            exitCode = RunFrames();
        }
        finally
        {
            // However the loop ended (the window's close button included), pending log and analytics lines
            // are written before the process goes.
            if (!Services.Lifetime.IsQuitting)
                Services.Lifetime.Quit();
            SavePlacement();
            input.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private void RaiseIfAsked()
    {
        try
        {
            if (Options.RaiseRequested?.Invoke() != true)
                return;
        }
        catch (Exception e)
        {
            Log.Warning("Whether to raise the window could not be told: " + e.Message);
            return;
        }
        Log.Info("Another start asked for the window: brought to the front.");
        if (Raylib.IsWindowMinimized())
            Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    private void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Info($"{context.Signal} received; closing.");
        Quit();
    }

    private bool windowOpen;

    /// <summary>
    /// Opens the window before <see cref="Run"/>, so that a caller can build its scene (or wait for work on other
    /// threads) while the window system sets the window up. False when no window could be opened.
    /// </summary>
    public bool OpenWindow()
    {
        if (windowOpen)
            return true;
        // Raylib reports routine events (and oversize maths glyphs) as warnings; only its errors matter to us.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        LogFontProblems();
        Raylib.InitWindow(Options.Width ?? (int)Options.ReferenceSize.X, Options.Height ?? (int)Options.ReferenceSize.Y, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?).");
            return false;
        }
        // Escape belongs to the app, not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        Place();
        Raylib.SetTargetFPS(Options.TargetFps);
        input.Open();
        windowOpen = true;
        return true;
    }

    private int RunFrames()
    {
        long frame = 0;
        var presented = new PresentedFrame();
        var framePeriod = TimeSpan.FromSeconds(1.0 / Math.Max(1, Options.TargetFps));
        var presentedWindow = (Size: Vector2.Zero, Dpi: 0f, Focused: false);
        var lastStep = Stopwatch.GetTimestamp();
        while (!QuitRequested && !Raylib.WindowShouldClose())
        {
            var tickStart = Stopwatch.GetTimestamp();
            var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The window's size is in logical pixels: with a high-density display the window library scales
            // drawing and the pointer by the display's scale, and the renderer draws text at that density.
            CanvasFit fit;
            if (Options.CanvasFollowsWindow)
            {
                fit = CanvasFit.Follow(windowSize, Options.MinimumCanvasSize);
                Scene.CanvasSize = fit.CanvasSize;
            }
            else
            {
                fit = CanvasFit.Fit(Scene.CanvasSize, windowSize);
            }
            renderer.Fit = fit;
            renderer.DpiScale = MathF.Max(1, Raylib.GetWindowScaleDPI().X);
            PictureLevels.PixelsPerUnit = fit.Scale * renderer.DpiScale;
            input.Poll(Scene.Input, fit);
            if (input.FullscreenToggleRequested)
                Raylib.ToggleBorderlessWindowed();
            NotePlacement();
            // A stall (a dragged window, a breakpoint) must not turn into one enormous step.
            var dt = MathF.Min((float)Stopwatch.GetElapsedTime(lastStep, tickStart).TotalSeconds, 0.25f);
            lastStep = tickStart;

            Loop.StepScene(dt);
            frame++;
            // Also in frames that draw nothing new: a window left alone is the one most likely asked for.
            if (frame % 30 == 0)
                RaiseIfAsked();
            automationMap?.Update(Scene, fit, frame);

            var exitAfter = Options.ScreenshotAfterFrames is { } n && frame >= n;
            var window = (Size: windowSize, Dpi: renderer.DpiScale, Focused: Raylib.IsWindowFocused());
            // A frame that would draw what the screen already shows is not drawn: no drawing, no buffer swap, and
            // the rest of the frame's time is slept through. Routines, animations and camera frames change the
            // draw list, so they are drawn as before.
            if (!exitAfter && !input.ScreenshotRequested && window == presentedWindow && presented.Matches(Loop.DrawList))
            {
                WaitOutFrame(tickStart, framePeriod);
                Raylib.PollInputEvents();
                continue;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToColor(BarColor));
            var origin = fit.CanvasToWindow(new Vector2(0, Scene.CanvasSize.Y));
            Raylib.DrawRectangleV(origin, Scene.CanvasSize * fit.Scale, ToColor(CanvasColor));
            Loop.Render();
            presented.Keep(Loop.DrawList);
            presentedWindow = window;

            if (exitAfter)
            {
                var path = Options.ScreenshotPath ?? DefaultScreenshotPath();
                if (!SaveScreenshot(path))
                    return 1;
                QuitRequested = true;
            }
            else if (input.ScreenshotRequested)
            {
                SaveScreenshot(DefaultScreenshotPath());
            }
            Raylib.EndDrawing();
            if (!firstFrameStamped)
                StampFirstFrame();
            TraceFrame();
            if (frame % 600 == 0)
                renderer.Sweep();
        }
        return 0;
    }

    private void Place()
    {
        if (Options.Placement is not { } p)
            return;
        Raylib.SetWindowPosition(p.x, p.y);
        if (p.maximized)
            Raylib.MaximizeWindow();
    }

    // The restored size and position, taken while the window is neither maximised nor full screen, so a
    // maximised window reopens maximised over the size it had before.
    private void NotePlacement()
    {
        if (Options.PlacementPath == null)
            return;
        var maximized = Raylib.IsWindowMaximized();
        // A minimised window, or one the window system has not sized yet, says nothing of where to reopen;
        // neither does a corner off every screen.
        if (!maximized && !Raylib.IsWindowFullscreen() && !IsBorderless() && !Raylib.IsWindowMinimized())
        {
            var position = Raylib.GetWindowPosition();
            var seen = new WindowPlacement
            {
                width = Raylib.GetScreenWidth(),
                height = Raylib.GetScreenHeight(),
                x = (int)position.X,
                y = (int)position.Y,
            };
            if (seen.HasSize && OnSomeScreen(seen))
                restored = seen;
        }
        if (restored != null)
            restored.maximized = maximized;
    }

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Whether some part of the window's title area lies on one of the monitors.
    private static bool OnSomeScreen(WindowPlacement p)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (p.x + p.width > origin.X + 40 && p.x < origin.X + w - 40 && p.y >= origin.Y - 40 && p.y < origin.Y + h - 40)
                return true;
        }
        return Raylib.GetMonitorCount() == 0;
    }

    private void SavePlacement()
    {
        if (Options.PlacementPath is { } path && restored != null)
            restored.Write(path, Log);
    }

    // The icon is the app's own drawing, rendered once at a size window managers scale down well.
    private void SetIcon()
    {
        if (Options.DrawIcon is not { } draw)
            return;
        try
        {
            var image = RenderSquare(draw, IconSide);
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e)
        {
            Log.Warning($"The window icon could not be drawn: {e.Message}");
        }
    }

    /// <summary>The side, in pixels, of the window icon.</summary>
    public const int IconSide = 64;

    /// <summary>
    /// Draws <paramref name="draw"/>'s object into a transparent square of <paramref name="side"/> pixels with
    /// the window's renderer; needs the open window.
    /// </summary>
    private Image RenderSquare(Action<UIObject, float> draw, int side)
    {
        var scene = new Scene(new Vector2(side), Services);
        var root = scene.CreateObject("icon");
        root.Rect.Stretch();
        draw(root, side);
        var list = new DrawList();
        scene.Step(0, list);
        scene.Step(0, list);
        var target = Raylib.LoadRenderTexture(side, side);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            var previous = renderer.Fit;
            renderer.Fit = CanvasFit.Fit(new Vector2(side), new Vector2(side));
            renderer.Render(list);
            renderer.Fit = previous;
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Opens a hidden window, draws <paramref name="draw"/>'s object as a square of each side and saves each as PNG at the given path.</summary>
    public static bool SaveIcons(HostServices services, Action<UIObject, float> draw, IReadOnlyList<(int Side, string Path)> outputs)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "icon");
        if (!Raylib.IsWindowReady())
            return false;
        var host = new DesktopHost(new DesktopHostOptions { Title = "icon", ReferenceSize = new Vector2(64) }, services);
        try
        {
            foreach (var (side, path) in outputs)
            {
                var image = host.RenderSquare(draw, side);
                var ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (!ok)
                    return false;
            }
            return true;
        }
        finally
        {
            host.renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Sleeps (rather than spinning) until the frame's period has passed since it started.
    private static void WaitOutFrame(long tickStart, TimeSpan framePeriod)
    {
        var left = framePeriod - Stopwatch.GetElapsedTime(tickStart);
        if (left > TimeSpan.Zero)
            Thread.Sleep(left);
    }

    private bool firstFrameStamped;
    private string lastTraced = "";

    // For scan-to-page measurements: one line per frame on screen whose shown objects or note changed.
    private void TraceFrame()
    {
        if (Options.FrameTracePath is not { } path)
            return;
        var shown = new List<string>();
        foreach (var root in Scene.Roots)
        {
            if (!root.ActiveInHierarchy)
                continue;
            foreach (var child in root.Children)
            {
                if (child.ActiveInHierarchy)
                    shown.Add(child.Name);
            }
        }
        var line = string.Join(",", shown) + "\t" + (Options.FrameTraceNote?.Invoke() ?? "");
        if (line == lastTraced)
            return;
        lastTraced = line;
        var nanoseconds = (long)((double)Stopwatch.GetTimestamp() * 1e9 / Stopwatch.Frequency);
        try
        {
            File.AppendAllText(path, nanoseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t" + line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The frame trace could not be written to " + path + ": " + e.Message);
        }
    }

    // For start-up measurements: the monotonic clock's reading, in nanoseconds, once the first frame is on screen.
    private void StampFirstFrame()
    {
        firstFrameStamped = true;
        if (Options.FirstFrameStampPath is not { } path)
            return;
        try
        {
            var nanoseconds = (long)((double)Stopwatch.GetTimestamp() * 1e9 / Stopwatch.Frequency);
            File.WriteAllText(path, nanoseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The first frame's time could not be written to " + path + ": " + e.Message);
        }
    }

    private string DefaultScreenshotPath() =>
        Path.Combine(Options.ScreenshotFolder, $"{Options.ScreenshotFilePrefix}{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    // The bundled faces are shared by every scene; a face that could not be loaded is reported once, here.
    private void LogFontProblems()
    {
        foreach (var style in (ReadOnlySpan<FontStyle>)[FontStyle.Regular, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldItalic])
            if (Text.Font.Get(style).LoadProblem is { } problem)
                Log.Error(problem);
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
            else
                Log.Error($"Screenshot could not be written to {path}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot could not be written to {path}", e);
            return false;
        }
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
