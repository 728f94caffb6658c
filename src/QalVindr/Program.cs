using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.scan;
using QalVindr.shell;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        var appOptions = AppOptions.Parse(args, Console.Out, Console.Error, out var exitCode,
            ServeCatalogueCommand.Create(Console.Out, Console.Error),
            QrBatchCommand.Create(() => new QrPngWriter(), OpenQrBatchWindow),
            ToolkitDemoCommand.Create(OpenToolkitDemo));
        if (appOptions == null)
            return exitCode;
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        if (!AppStartup.TryApply(appOptions, Console.Error))
            return ExitCodes.Failure;
        var host = new DesktopHost(FitToScreen(HostOptions(appOptions), display));
        AppLifetime.QuitRequested += host.Quit;
        return RunApp(host, appOptions);
    }

    private static int RunApp(DesktopHost host, AppOptions options)
    {
        // Without a catalogue address the bundled demo catalogue is served on a loopback port, so the app works
        // offline on a fresh machine.
        var catalogueUrl = options.CatalogueUrl ?? CatalogueServer.StartBundledDemo();
        using var cameras = CameraSetup.Create(options.Camera);
        var demoCodes = cameras.OfferDemoTray
            ? DemoCodes.FromCatalogue(Path.Combine(CatalogueServer.BundledDemoFolder, "questions-v1.json"), cameras.Card)
            : null;
        var main = MainScene.Build(host.Scene, cameras.Camera, catalogueUrl, demoCodes,
            () => Permissions.Service.IsGranted(AppManager.CAMERA_PERMISSION));
        var pump = host.Scene.CreateObject("CameraPump");
        pump.AddComponent(new CameraPump { cameras = cameras, scanScreen = main.ScanScreen });
        return host.Run();
    }

    private static int OpenQrBatchWindow(string folder, int sizePx)
    {
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        var host = new DesktopHost(new DesktopHostOptions { Title = "QalVindr code batch" });
        AppLifetime.QuitRequested += host.Quit;
        var window = host.Scene.CreateObject("QrBatchWindow");
        window.Rect.Stretch();
        QrBatchWindowBuilder.Build(window, new QrPngWriter(), folder, sizePx);
        return host.Run();
    }

    // The window library aborts the whole process when it cannot open a window, so this is said first.
    private static int NoDisplay(DisplayCheck display)
    {
        Console.Error.WriteLine("QalVindr needs a graphical display: " + display.Problem);
        return ExitCodes.Failure;
    }

    private static int OpenToolkitDemo(string? dataDir)
    {
        var options = AppOptions.Default with { DataDir = dataDir };
        var display = GraphicalDisplay.Check();
        if (!display.IsAvailable)
            return NoDisplay(display);
        if (!AppStartup.TryApply(options, Console.Error))
            return ExitCodes.Failure;
        var host = new DesktopHost(HostOptions(options));
        AppLifetime.QuitRequested += host.Quit;
        ToolkitDemoScene.Build(host.Scene);
        return host.Run();
    }

    private static DesktopHostOptions HostOptions(AppOptions options) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        ScreenshotAfterFrames = options.ScreenshotAfterFrames,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFolder = DataFolderScreenshots(),
        AutomationMapPath = options.AutomationMapPath,
    };

    // A window larger than the screen aborts the window library, so it is cut down to the screen.
    private static DesktopHostOptions FitToScreen(DesktopHostOptions options, DisplayCheck display)
    {
        var (width, height) = display.Fit(options.Width, options.Height);
        if ((width, height) != (options.Width, options.Height))
            Log.Info($"The window {options.Width}x{options.Height} does not fit the {display.ScreenWidth}x{display.ScreenHeight} screen; it opens at {width}x{height}.");
        options.Width = width;
        options.Height = height;
        return options;
    }

    private static string DataFolderScreenshots() => Path.Combine(QalVindr.Platform.Files.DataFolder.Path, "screenshots");
}
