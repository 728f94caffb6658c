using System.Runtime.InteropServices;

namespace QalVindr.Platform.Files;

/// <summary>The persistent data folder of the app: settings, the user's records, the image cache, logs.</summary>
public static class DataFolder
{
    private const string AppFolderName = "QalVindr";
    private static string? path;

    /// <summary>The folder's full path; created when first asked for. Tests and the command line may set it.</summary>
    public static string Path
    {
        get
        {
            var p = path ??= DefaultFor(CurrentPlatform());
            // One status call when the folder is there, as it nearly always is.
            if (!Directory.Exists(p))
                Directory.CreateDirectory(p);
            return p;
        }
        set => path = string.IsNullOrEmpty(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>Joins <paramref name="parts"/> to the data folder with the platform's separator.</summary>
    public static string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>The usual per-user data folder of <paramref name="platform"/>, with the app's own folder in it.</summary>
    public static string DefaultFor(OSPlatform platform) => DefaultFor(platform, Environment.GetEnvironmentVariable);

    internal static string DefaultFor(OSPlatform platform, Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root;
        if (platform == OSPlatform.Windows)
        {
            root = environment("LOCALAPPDATA") is { Length: > 0 } local
                ? local
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (platform == OSPlatform.OSX)
            root = System.IO.Path.Combine(home, "Library", "Application Support");
        else
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            var xdg = environment("XDG_DATA_HOME");
            root = xdg is { Length: > 0 } && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(root, AppFolderName);
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
