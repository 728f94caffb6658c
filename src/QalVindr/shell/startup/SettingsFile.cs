using QalVindr.Platform.Device;
using QalVindr.Platform.Json;
using QalVindr.shell.files;

namespace QalVindr.shell.startup;

/// <summary>The settings record on disk: read with defaults for whatever is missing or damaged, written whole.</summary>
public static class SettingsFile
{
    /// <summary>An absent or empty file gives the default settings, an unreadable one too with a warning.</summary>
    public static AppData Read(FileManager? files, string path, Logger log)
    {
        var problem = "";
        var bytes = files != null ? files.ReadBytesFromFileSystem(path, out problem) : [];
        if (bytes == null)
        {
            log.Warning("The settings file " + path + " could not be read (" + problem + "); the default settings are used.");
            return new AppData();
        }
        if (bytes.Length == 0)
            return new AppData();
        if (PlainJson.TryRead<AppData>(bytes, out var data, out var error, out var repairs))
        {
            foreach (var repair in repairs)
                log.Warning("Settings in " + path + ": " + repair);
            return data;
        }
        log.Warning("The settings file " + path + " could not be read (" + error + "); the default settings are used.");
        return new AppData();
    }

    /// <summary>A failure is logged, and the settings stay in memory.</summary>
    public static void Write(FileManager? files, AppData settings, string path, Logger log)
    {
        try
        {
            files?.writeJsonInFileSystem(settings, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning("The settings could not be written to " + path + "; they stay in memory: " + e);
        }
    }
}
