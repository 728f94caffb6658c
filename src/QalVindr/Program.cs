using QalVindr.Platform.Desktop;
using QalVindr.scene;
using QalVindr.shell;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        // "qalvindr demo" shows the toolkit demo scene.
        var demo = args.Length > 0 && args[0] == "demo";
        var appOptions = AppOptions.Parse(demo ? args[1..] : args, Console.Out, Console.Error, out var exitCode);
        if (appOptions == null)
            return exitCode;
        AppStartup.Apply(appOptions);
        var options = new DesktopHostOptions
        {
            Width = appOptions.WindowWidth,
            Height = appOptions.WindowHeight,
            ScreenshotAfterFrames = appOptions.ScreenshotAfterFrames,
            ScreenshotPath = appOptions.ScreenshotPath,
        };
        var host = new DesktopHost(options);
        // The demo stays the default run until the app scene takes over.
        ToolkitDemoScene.Build(host.Scene);
        return host.Run();
    }
}
