using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QalVindr.Platform.Device;

/// <summary>
/// Opens web addresses (absolute http and https only) with the system's default browser. The address is passed
/// as one argument to the opener program, never through a shell, so it cannot run commands.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly OSPlatform platform;
    private readonly Logger log;

    public SystemAddressOpener(Logger log)
        : this(StartProcess, CurrentPlatform(), log) { }

    internal SystemAddressOpener(Func<ProcessStartInfo, bool> start, OSPlatform platform, Logger log)
    {
        this.start = start;
        this.platform = platform;
        this.log = log;
    }

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open {LogText.Quote(address)}: only http and https addresses are opened.");
            return false;
        }
        var info = StartInfoFor(uri, platform);
        try
        {
            log.Info($"Opening {LogText.Quote(uri.AbsoluteUri)} with {info.FileName}");
            return start(info);
        }
        catch (Exception e)
        {
            log.Error($"Could not open {LogText.Quote(uri.AbsoluteUri)}", e);
            return false;
        }
    }

    /// <summary>Shows an existing folder with the system's file manager, the path passed as one argument.</summary>
    public bool OpenFolder(string path)
    {
        var folder = Path.GetFullPath(path);
        if (!Directory.Exists(folder))
        {
            log.Warning($"Refused to show {LogText.Quote(folder)}: it is not a folder.");
            return false;
        }
        var info = new ProcessStartInfo(platform == OSPlatform.Windows ? "explorer.exe" : platform == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(folder);
        try
        {
            log.Info($"Showing the folder {LogText.Quote(folder)} with {info.FileName}");
            return start(info);
        }
        catch (Exception e)
        {
            log.Error($"Could not show the folder {LogText.Quote(folder)}", e);
            return false;
        }
    }

    internal static ProcessStartInfo StartInfoFor(Uri uri, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows)
        {
            // The shell's default handler for the URL; ShellExecute does not go through cmd.
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(platform == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null || info.UseShellExecute;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
