using QalVindr.catalogue;
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Device;
using QalVindr.Platform.Scene;
using QalVindr.scan;
using QalVindr.scene;
using QalVindr.scene.Windows;
using QalVindr.shell;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        // "qalvindr demo" shows the toolkit demo scene instead of the app.
        var demo = args.Length > 0 && args[0] == "demo";
        var appOptions = AppOptions.Parse(demo ? args[1..] : args, Console.Out, Console.Error, out var exitCode,
            ServeCatalogueCommand.Create(Console.Out, Console.Error),
            QrBatchCommand.create(() => new QrPngWriter(), OpenQrBatchWindow));
        if (appOptions == null)
            return exitCode;
        if (!AppStartup.TryApply(appOptions, Console.Error))
            return 1;
        var host = new DesktopHost(HostOptions(appOptions));
        AppLifetime.QuitRequested += host.Quit;
        if (demo)
        {
            ToolkitDemoScene.Build(host.Scene);
            return host.Run();
        }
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
        var host = new DesktopHost(new DesktopHostOptions { Title = "QalVindr code batch" });
        AppLifetime.QuitRequested += host.Quit;
        var window = host.Scene.CreateObject("QrBatchWindow");
        window.Rect.Stretch();
        QrBatchWindowBuilder.Build(window, new QrPngWriter(), folder, sizePx);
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

    private static string DataFolderScreenshots() => Path.Combine(QalVindr.Platform.Files.DataFolder.Path, "screenshots");
}
