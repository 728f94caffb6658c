using QalVindr.Platform.Device;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Desktop;

/// <summary>The real platform services of a desktop machine, for a <see cref="DesktopHost"/>.</summary>
public static class DesktopServices
{
    /// <summary>
    /// The browser opens addresses, permissions are granted by the system, the clipboard is the system's (through the window). With a
    /// log file name the log goes to the console and to that file in the data folder, and analytics events to
    /// "analytics.jsonl" there; without one (tools) both only reach the console.
    /// </summary>
    public static HostServices Create(DataFolder dataFolder, string? logFileName)
    {
        var log = logFileName == null
            ? Logger.Console
            : new Logger(new TeeLogSink(new ConsoleLogSink(), new FileLogSink(dataFolder.Path, logFileName)));
        return new HostServices
        {
            Log = log,
            Analytics = logFileName == null ? new LogAnalytics(log) : new JsonlAnalytics(dataFolder, log),
            Permissions = new DesktopPermissions(),
            DataFolder = dataFolder,
            Clipboard = new RaylibClipboard(),
            AddressOpener = new SystemAddressOpener(log),
        };
    }
}
