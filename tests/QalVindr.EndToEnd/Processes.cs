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

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
