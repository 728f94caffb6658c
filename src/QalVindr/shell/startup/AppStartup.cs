using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.shell.commandline;

namespace QalVindr.shell.startup;

/// <summary>Where the app keeps its files, as the command line chose, before the host is made.</summary>
public static class AppStartup
{
    /// <summary>
    /// Like <see cref="DataFolderFor"/>; a data folder that cannot be made or used ends in one line on
    /// <paramref name="error"/> and null, for the program to exit with the failure status.
    /// </summary>
    public static DataFolder? TryDataFolderFor(AppOptions options, TextWriter error)
    {
        try
        {
            return DataFolderFor(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{options.DataDir ?? "(the usual one)"}' cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>The folder given by the data directory option, or the usual per-user folder of this machine; created.</summary>
    public static DataFolder DataFolderFor(AppOptions options)
    {
        var folder = options.DataDir != null ? new DataFolder(options.DataDir) : DataFolder.ForCurrentUser(AppIdentity.Name);
        Directory.CreateDirectory(folder.Path);
        return folder;
    }

    /// <summary>
    /// Takes the data folder for this process, so that a second window on the same folder cannot overwrite the
    /// first one's records. Null, after one line on <paramref name="error"/>, when another instance holds it or the
    /// folder cannot be used; the program then exits with the failure status.
    /// </summary>
    public static DataFolderLock? TryLock(DataFolder folder, TextWriter error)
    {
        try
        {
            if (DataFolderLock.TryAcquire(folder.Path) is { } held)
            {
                // A request left by a start that found the folder taken before this one ran is old news.
                held.TakeRaiseRequest();
                return held;
            }
            // The running one brings its window to the front, where the window system lets it.
            DataFolderLock.RequestRaise(folder.Path);
            error.WriteLine($"{AppIdentity.Name} is already running with this data folder ({folder.Location}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{folder.Location}' cannot be used: {e.Message}");
        }
        return null;
    }

    /// <summary>The first lines of the log, once the host's log is in place.</summary>
    public static void LogStart(Logger log, DataFolder folder) => log.Info("Data folder: " + folder.Path);
}
