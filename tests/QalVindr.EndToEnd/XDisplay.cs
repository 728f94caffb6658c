using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace QalVindr.EndToEnd;

/// <summary>
/// The X display for window tests: the one in DISPLAY, or a private Xvfb started for the test. Without either the
/// test is skipped on a developer machine and fails on CI (CI=true), where a missing display is a broken setup.
/// </summary>
/// <remarks>
/// Xvfb picks its own free display number (-displayfd) and reports it once it accepts connections, so displays
/// left over by earlier runs or held by other sessions never make a start fail. It is stopped with SIGTERM, which
/// lets it remove its socket (in this mode it writes no lock file); whatever it still leaves is removed here.
/// </remarks>
internal sealed class XDisplay : IDisposable
{
    /// <summary>The private server's screen: room for the largest window the tests open.</summary>
    public const int ScreenWidth = 1920;

    public const int ScreenHeight = 1080;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? server;
    private readonly int number;

    private XDisplay(string name, Process? server, int number)
    {
        Name = name;
        this.server = server;
        this.number = number;
    }

    public string Name { get; }

    public static string LockFile(int number) => $"/tmp/.X{number}-lock";

    public static string SocketFile(int number) => $"/tmp/.X11-unix/X{number}";

    /// <summary>The display number of a private server; -1 for the display from DISPLAY.</summary>
    public int Number => server == null ? -1 : number;

    /// <param name="privateServer">Always start an own Xvfb, for tests that move the pointer and type.</param>
    public static XDisplay Acquire(bool privateServer = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!privateServer && !string.IsNullOrEmpty(existing))
            return new XDisplay(existing, null, -1);
        var xvfb = Tools.Require("Xvfb", "xvfb");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (errors)
                    errors.Add(e.Data);
        };
        process.BeginErrorReadLine();
        var reported = process.StandardOutput.ReadLineAsync();
        if (reported.Wait(StartTimeout) && int.TryParse(reported.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            // Nothing more comes on standard output; keep draining it so the server never blocks on a full pipe.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new XDisplay($":{number}", process, number);
        }
        Processes.Terminate(process, TimeSpan.FromSeconds(5));
        process.Dispose();
        string detail;
        lock (errors)
            detail = string.Join('\n', errors.TakeLast(20));
        Assert.Fail("Xvfb did not start.\n" + detail);
        return null!;
    }

    public void Dispose()
    {
        if (server == null)
            return;
        var pid = server.Id;
        Processes.Terminate(server, TimeSpan.FromSeconds(10));
        server.Dispose();
        RemoveLeftovers(number, pid);
    }

    /// <summary>
    /// Removes what the ended server <paramref name="pid"/> may have left of display <paramref name="number"/>: a
    /// lock file naming it, and a socket nobody answers on. A server that took the number since keeps its own.
    /// </summary>
    internal static void RemoveLeftovers(int number, int pid)
    {
        var lockFile = LockFile(number);
        var owner = ReadOrNull(lockFile);
        if (owner != null && owner != pid.ToString(CultureInfo.InvariantCulture))
            return;
        if (File.Exists(SocketFile(number)) && !Answers(SocketFile(number)))
            TryDelete(SocketFile(number));
        if (owner != null)
            TryDelete(lockFile);
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Whether an X server accepts connections on the socket at <paramref name="socketPath"/>.</summary>
    internal static bool Answers(string socketPath)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
