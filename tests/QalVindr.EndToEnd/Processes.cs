using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QalVindr.EndToEnd;

/// <summary>Ends the processes the window tests start the way a session ends them, so they clean up after themselves.</summary>
internal static class Processes
{
    private const int SIGTERM = 15;

    /// <summary>
    /// Asks <paramref name="process"/> to end with SIGTERM and waits up to <paramref name="grace"/>; only a process
    /// that ignores it is killed. True when it ended on its own.
    /// </summary>
    public static bool Terminate(Process process, TimeSpan grace)
    {
        if (process.HasExited)
            return true;
        if (kill(process.Id, SIGTERM) == 0 && process.WaitForExit(grace))
        {
            process.WaitForExit();
            return true;
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        return false;
    }

    /// <summary>
    /// Runs <paramref name="program"/> against X display <paramref name="display"/> and collects what it writes; one
    /// that has not ended after ten seconds is killed and reported with code -1.
    /// </summary>
    public static (int Code, string Output, string Errors) RunOnDisplay(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (-1, "", "timed out");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
