using System.Runtime.InteropServices;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Asks, before any window call, whether a window can be opened at all. The window library aborts the process
/// when it finds no display, so on X11 systems this opens and closes one connection of its own first.
/// </summary>
public static partial class GraphicalDisplay
{
    private const string X11 = "libX11.so.6";

    /// <summary>What the display offers; on systems without X11 it is taken as there, its size unknown.</summary>
    public static DisplayCheck Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayCheck(null, 0, 0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            // The window library here speaks X11 only; a Wayland session serves it through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? new DisplayCheck("DISPLAY is not set, so there is no X server to open a window on.", 0, 0)
                : new DisplayCheck("DISPLAY is not set; under Wayland the window needs XWayland.", 0, 0);
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck($"the X11 library ({X11}) is not installed.", 0, 0);
        }
        if (display == IntPtr.Zero)
            return new DisplayCheck($"no X server answers at DISPLAY={name}.", 0, 0);
        try
        {
            int screen = XDefaultScreen(display);
            return new DisplayCheck(null, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
