using System.Runtime.InteropServices;

namespace QalVindr.desktop;

/// <summary>
/// The Windows build is a windowed program, which starts without a console; started from a terminal, it
/// attaches to that terminal so the command line's messages (help, version, errors) still reach it.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>On Windows, attaches to the parent's console and points the console streams at it; elsewhere nothing.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
            return;
        // Output redirected to a file or pipe already has its handles; only a bare start needs the terminal.
        if (Console.IsOutputRedirected && Console.IsErrorRedirected)
            return;
        try
        {
            if (!AttachConsole(AttachParentProcess))
                return;
            if (!Console.IsOutputRedirected)
                Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            if (!Console.IsErrorRedirected)
                Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without a console the window still works; only the messages are lost.
        }
    }

    // A plain import keeps the app free of unsafe code, which the generated form would need.
    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
