using QalVindr.Platform.Device;
using QalVindr.Platform.Files;

namespace QalVindr.shell;

/// <summary>Points the platform services at what the command line chose, before the scene is built.</summary>
public static class AppStartup
{
    /// <summary>
    /// Like <see cref="Apply"/>; a data folder that cannot be made or used ends in one line on
    /// <paramref name="error"/> and false, for the program to exit with the usage-error status.
    /// </summary>
    public static bool TryApply(AppOptions options, TextWriter error)
    {
        try
        {
            Apply(options);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{options.DataDir ?? "(the usual one)"}' cannot be used: {e.Message}");
            return false;
        }
    }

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
