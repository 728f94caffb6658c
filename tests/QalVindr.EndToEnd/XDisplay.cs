using System.Diagnostics;

namespace QalVindr.EndToEnd;

/// <summary>
/// The X display for window tests: the one in DISPLAY, or a private Xvfb started for the test. Without either the
/// test is skipped on a developer machine and fails on CI (CI=true), where a missing display is a broken setup.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    /// <param name="privateServer">Always start an own Xvfb, for tests that move the pointer and type.</param>
    public static XDisplay? Acquire(bool privateServer = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!privateServer && !string.IsNullOrEmpty(existing))
            return new XDisplay(existing, null);
        var xvfb = Tools.Require("Xvfb", "xvfb");
        if (xvfb == null)
            return null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(100, 900);
            if (File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (WaitForSocket(number, process))
                return new XDisplay($":{number}", process);
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }
        Assert.Fail("Xvfb did not start.");
        return null;
    }

    private static bool WaitForSocket(int number, Process process)
    {
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
                return false;
            if (File.Exists(socket))
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        if (server == null)
            return;
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
