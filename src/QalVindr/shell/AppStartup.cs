using QalVindr.Platform.Device;
using QalVindr.Platform.Files;

namespace QalVindr.shell;

/// <summary>Points the platform services at what the command line chose, before the scene is built.</summary>
public static class AppStartup
{
    public static void Apply(AppOptions options)
    {
        if (options.DataDir != null)
            DataFolder.Path = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(DataFolder.Path);
        Log.Sink = new TeeLogSink(new ConsoleLogSink(), new FileLogSink(DataFolder.Path));
        Analytics.Service = new JsonlAnalytics();
        Log.Info("Data folder: " + DataFolder.Path);
    }
}
