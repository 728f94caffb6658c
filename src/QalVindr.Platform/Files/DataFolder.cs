using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace QalVindr.Platform.Files;

/// <summary>
/// The persistent data folder of the app: settings, the user's records, the image cache, logs. The host hands
/// one out; a temporary one (tests, the headless host) is deleted with everything in it when disposed, or when
/// the process ends at the latest.
/// </summary>
public sealed class DataFolder : IDisposable
{
    // Temporary folders made and not yet disposed; whatever is left when the process ends is deleted then.
    private static readonly ConcurrentDictionary<DataFolder, byte> LiveTemporaries = new();

    static DataFolder() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var folder in LiveTemporaries.Keys)
            folder.Dispose();
    };

    private readonly string path;

    /// <param name="path">The folder; made absolute, and created when first asked for.</param>
    public DataFolder(string path)
        : this(path, temporary: false) { }

    private DataFolder(string path, bool temporary)
    {
        this.path = System.IO.Path.GetFullPath(path);
        IsTemporary = temporary;
    }

    /// <summary>A fresh folder under the system's temporary folder, created only once it is used.</summary>
    public static DataFolder CreateTemporary() =>
        new(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "host-data-" + Guid.NewGuid().ToString("N")), temporary: true);

    /// <summary>The usual per-user data folder of this machine for an app folder named <paramref name="appFolderName"/>.</summary>
    public static DataFolder ForCurrentUser(string appFolderName) => new(DefaultFor(CurrentPlatform(), appFolderName));

    /// <summary>True when <see cref="Dispose"/> deletes the folder.</summary>
    public bool IsTemporary { get; }

    /// <summary>The folder's full path; created when first asked for.</summary>
    public string Path
    {
        get
        {
            // One status call when the folder is there, as it nearly always is.
            if (!Directory.Exists(path))
            {
                Directory.CreateDirectory(path);
                if (IsTemporary)
                    LiveTemporaries.TryAdd(this, 0);
            }
            return path;
        }
    }

    /// <summary>The folder's full path, without creating it.</summary>
    public string Location => path;

    /// <summary>Joins <paramref name="parts"/> to the data folder with the platform's separator.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>The usual per-user data folder of <paramref name="platform"/>, with the app's own folder in it.</summary>
    public static string DefaultFor(OSPlatform platform, string appFolderName) =>
        DefaultFor(platform, appFolderName, Environment.GetEnvironmentVariable);

    internal static string DefaultFor(OSPlatform platform, string appFolderName, Func<string, string?> environment)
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
        return System.IO.Path.Combine(root, appFolderName);
    }

    /// <summary>Deletes a temporary folder and everything in it; a lasting folder is left alone.</summary>
    public void Dispose()
    {
        if (!IsTemporary)
            return;
        LiveTemporaries.TryRemove(this, out _);
        if (!Directory.Exists(path))
            return;
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open elsewhere keeps the folder; the system's temporary folder is swept anyway.
        }
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
