using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Imaging;
using QalVindr.scan;
using QalVindr.shell;
using QalVindr.shell.commandline;
using QalVindr.shell.navigation;
using QalVindr.shell.startup;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var appOptions = AppOptions.Parse(args, Console.Out, Console.Error, out var exitCode,
            ServeCatalogueCommand.Create(Console.Out, Console.Error),
            QrBatchCommand.Create(() => new QrPngWriter(), OpenQrBatchWindow),
            ToolkitDemoCommand.Create(OpenToolkitDemo),
            CatalogueCommand.Create(),
            CodesCommand.Create(() => new QrPngWriter()),
            IconsCommand.Create(WriteIcons),
            ScanFileCommand.Create());
        if (appOptions == null)
            return exitCode;
        return InDataFolder(appOptions, (hostOptions, services, display, dataFolder) =>
        {
            RememberPlacement(hostOptions, appOptions, dataFolder, display, services.Log);
            var host = new DesktopHost(FitToScreen(hostOptions, display, services.Log), services);
            return RunApp(host, appOptions);
        });
    }

    // A window that keeps its files in the data folder: the folder is opened and held for this instance alone (a
    // second start raises the first window instead), the log goes there, and the window's options are made.
    private static int InDataFolder(AppOptions options, Func<DesktopHostOptions, HostServices, DisplayCheck, DataFolder, int> open)
    {
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        var dataFolder = AppStartup.TryDataFolderFor(options, Console.Error);
        if (dataFolder == null)
            return ExitCodes.Failure;
        using var instance = AppStartup.TryLock(dataFolder, Console.Error);
        if (instance == null)
            return ExitCodes.Failure;
        using var services = DesktopServices.Create(dataFolder, AppIdentity.LogFileName);
        AppStartup.LogStart(services.Log, dataFolder);
        var hostOptions = HostOptions(options, dataFolder);
        hostOptions.RaiseRequested = instance.TakeRaiseRequest;
        return open(hostOptions, services, display, dataFolder);
    }

    // The window opens where it was left, unless --window asks for a size this once; runs that save a
    // screenshot and quit are automated and leave the remembered placement alone.
    private static void RememberPlacement(DesktopHostOptions options, AppOptions appOptions, DataFolder dataFolder, DisplayCheck display, Logger log)
    {
        if (appOptions.WindowSizeGiven || appOptions.ScreenshotAfterFrames != null)
            return;
        var path = dataFolder.Combine(WindowPlacement.FileName);
        options.PlacementPath = path;
        if (WindowPlacement.Read(path, log) is not { } placement)
            return;
        placement = placement.FitTo(display.ScreenWidth, display.ScreenHeight);
        options.Placement = placement;
        options.Width = placement.width;
        options.Height = placement.height;
    }

    private static int WriteIcons(string folder)
    {
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        Directory.CreateDirectory(folder);
        using var services = DesktopServices.Create(DataFolder.CreateTemporary(), logFileName: null);
        var pngs = IconsCommand.Sides.Select(side => (side, Path.Combine(folder, $"{"qalvindr"}-{side}.png"))).ToList();
        if (!DesktopHost.SaveIcons(services, AppMark.Build, pngs))
        {
            Console.Error.WriteLine("The icon files could not be written to " + folder);
            return ExitCodes.Failure;
        }
        var ico = Path.Combine(folder, "qalvindr" + ".ico");
        File.WriteAllBytes(ico, IcoFile.FromPngs(pngs.Select(p => (p.side, File.ReadAllBytes(p.Item2))).ToList()));
        foreach (var (_, path) in pngs)
            Console.Out.WriteLine(path);
        Console.Out.WriteLine(ico);
        return ExitCodes.Success;
    }

    private static int RunApp(DesktopHost host, AppOptions options)
    {
        // Without a catalogue address the bundled demo catalogue is served on a loopback port, so the app works
        // offline on a fresh machine.
        var log = host.Services.Log;
        var language = AppLanguages.Choose(options.Language,
            AppLanguages.FromTag(WindowPlacement.ReadLanguage(host.Services.DataFolder.Combine(WindowPlacement.FileName))), AppLanguages.FromSystem());
        log.Info("Texts in " + language.Tag());
        Texts.Use(language);
        // The server is started on a worker thread while the window opens: it costs more than a tenth of a second,
        // which would otherwise come before the first frame. The tray's codes come from the catalogue once it has
        // arrived.
        var catalogueUrl = options.CatalogueUrl is { } url ? Task.FromResult(url) : Task.Run(() => CatalogueServer.StartBundledDemo(log, DemoPort()));
        var (chosenCamera, mirror) = WindowPlacement.ReadCameraChoice(host.Services.DataFolder.Combine(WindowPlacement.FileName));
        using var cameras = CameraSetup.Create(options.Camera, log, options.CameraFramesPerSecond, chosenCamera);
        if (!host.OpenWindow())
            return ExitCodes.Failure;
        var permissions = host.Services.Permissions;
        // With a live camera the tray is kept for the times it gives no picture.
        var main = MainScene.Build(host.Scene, cameras.Camera, catalogueUrl.GetAwaiter().GetResult(), null,
            () => permissions.IsGranted(AppManager.CAMERA_PERMISSION), cameras.UnopenedCamera,
            cameras.OfferDemoTray || cameras.Live != null ? DemoCodes.For(cameras.Card) : null, cameras.Live, mirror);
        host.Options.FrameTraceNote = () => "camera frame " + cameras.Camera.FrameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var pump = host.Scene.CreateObject("CameraPump");
        pump.AddComponent(new CameraPump { Cameras = cameras, ScanScreen = main.ScanScreen });
        return host.Run();
    }

    private static int OpenQrBatchWindow(string folder, int sizePx)
    {
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        // The tool writes no log or analytics file of its own: both go to the console.
        using var services = DesktopServices.Create(DataFolder.ForCurrentUser(AppIdentity.Name), logFileName: null);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Title = AppIdentity.Name + " code batch",
            ReferenceSize = AppCanvas.Size,
            ScreenshotFilePrefix = AppIdentity.ScreenshotFilePrefix,
        }, services);
        var window = host.Scene.CreateObject("QrBatchWindow");
        window.Rect.Stretch();
        QrBatchWindowBuilder.Build(window, new QrPngWriter(), folder, sizePx);
        return host.Run();
    }

    private static int OpenToolkitDemo(string? dataDir)
    {
        return InDataFolder(AppOptions.Default with { DataDir = dataDir }, (hostOptions, services, _, _) =>
        {
            var host = new DesktopHost(hostOptions, services);
            ToolkitDemoScene.Build(host.Scene);
            return host.Run();
        });
    }

    // The window library aborts the whole process when it cannot open a window, so this is said first.
    private static int NoDisplay(DisplayCheck display)
    {
        Console.Error.WriteLine(AppIdentity.Name + " needs a graphical display: " + display.Problem);
        return ExitCodes.Failure;
    }

    private static DesktopHostOptions HostOptions(AppOptions options, DataFolder dataFolder) => new()
    {
        Title = AppIdentity.Name,
        ReferenceSize = AppCanvas.Size,
        CanvasFollowsWindow = true,
        MinimumCanvasSize = AppCanvas.MinimumSize,
        ScreenshotFilePrefix = AppIdentity.ScreenshotFilePrefix,
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        ScreenshotAfterFrames = options.ScreenshotAfterFrames,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFolder = Path.Combine(dataFolder.Path, "screenshots"),
        AutomationMapPath = options.AutomationMapPath,
        DrawIcon = AppMark.Build,
        // Start-up measurements (bench/startup.sh) read when the first frame was on screen.
        FirstFrameStampPath = Environment.GetEnvironmentVariable(FirstFrameStampVariable),
        // Scan-to-page measurements (bench/scan-to-page.py) read which frame showed a new camera picture and which
        // the question.
        FrameTracePath = Environment.GetEnvironmentVariable(FrameTraceVariable),
    };

    /// <summary>The environment variable giving the port the demo server asks for first, in place of the usual one (tests that run several apps side by side).</summary>
    public const string DemoPortVariable = "QALVINDR_DEMO_PORT";

    private static int DemoPort() =>
        int.TryParse(Environment.GetEnvironmentVariable(DemoPortVariable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : CatalogueServer.DEMO_PORT;

    /// <summary>The environment variable naming the file that gets a line per frame on screen whose content changed.</summary>
    public const string FrameTraceVariable = "QALVINDR_FRAME_TRACE";

    /// <summary>The environment variable naming the file that gets the first frame's monotonic time stamp.</summary>
    public const string FirstFrameStampVariable = "QALVINDR_FIRST_FRAME_STAMP";

    // A window larger than the screen aborts the window library, so it is cut down to the screen.
    private static DesktopHostOptions FitToScreen(DesktopHostOptions options, DisplayCheck display, Logger log)
    {
        var requested = (Width: options.Width ?? (int)options.ReferenceSize.X, Height: options.Height ?? (int)options.ReferenceSize.Y);
        var (width, height) = display.Fit(requested.Width, requested.Height);
        if ((width, height) == requested)
            return options;
        log.Info($"The window {requested.Width}x{requested.Height} does not fit the {display.ScreenWidth}x{display.ScreenHeight} screen; it opens at {width}x{height}.");
        options.Width = width;
        options.Height = height;
        return options;
    }
}
