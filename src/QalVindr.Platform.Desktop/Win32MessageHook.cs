using System.Runtime.InteropServices;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Records the window's mouse button and key messages on Windows by putting a window procedure of ours in front
/// of the one the window library installed. Messages reach it while the frame polls the window's events, one by
/// one and in order, so a press and release within one frame are both seen although the library's
/// once-a-frame button state shows neither. Every message goes on to the library's own procedure unchanged.
/// </summary>
internal sealed unsafe partial class Win32MessageHook : IRawInputSource
{
    private const int GWLP_WNDPROC = -4;
    private const string User32 = "user32.dll";

    // One window per process; the procedure is a static function, so the hook it serves is kept here.
    private static Win32MessageHook? current;

    private readonly RawInputQueue queue;
    private IntPtr window;
    private IntPtr previous;

    private Win32MessageHook(IntPtr window, RawInputQueue queue)
    {
        this.window = window;
        this.queue = queue;
    }

    public bool HasKeys => true;

    /// <summary>Hooks the window's procedure, or returns null and logs why.</summary>
    public static Win32MessageHook? TryOpen(IntPtr window, RawInputQueue queue, Logger log)
    {
        if (!OperatingSystem.IsWindows())
            return null;
        if (window == IntPtr.Zero || current != null)
        {
            log.Info("Quick clicks within one frame are not recovered: no window handle to hook.");
            return null;
        }
        var hook = new Win32MessageHook(window, queue);
        current = hook;
        delegate* unmanaged<IntPtr, uint, nuint, nint, nint> procedure = &WindowProcedure;
        hook.previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (IntPtr)procedure);
        if (hook.previous == IntPtr.Zero)
        {
            current = null;
            log.Info($"Quick clicks within one frame are not recovered: the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()}).");
            return null;
        }
        return hook;
    }

    public void Pump(RawInputQueue target)
    {
    }

    /// <summary>Puts the library's procedure back; call before the window closes.</summary>
    public void Dispose()
    {
        if (window == IntPtr.Zero)
            return;
        SetWindowLongPtrW(window, GWLP_WNDPROC, previous);
        window = IntPtr.Zero;
        if (current == this)
            current = null;
    }

    [UnmanagedCallersOnly]
    private static nint WindowProcedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        var hook = current;
        if (hook == null)
            return DefWindowProcW(window, message, wParam, lParam);
        try
        {
            Win32InputMessages.Record(hook.queue, message, wParam);
        }
        catch (Exception)
        {
            // An exception must not cross into the system's message loop; a lost record only loses a quick click.
        }
        return CallWindowProcW(hook.previous, window, message, wParam, lParam);
    }

    [LibraryImport(User32, SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport(User32)]
    private static partial nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial nint DefWindowProcW(IntPtr window, uint message, nuint wParam, nint lParam);
}
