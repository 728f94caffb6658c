using System.Runtime.InteropServices;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Counts mouse button presses and releases, and lists key presses and releases in order, on X11 through a
/// second display connection that listens to XInput2 raw button and key events on the root window. Raw events
/// are not exclusive, so the window's own connection still gets its events; these let the host recover a press
/// and release that arrived within one frame, which Raylib's once-a-frame button and modifier state cannot show
/// (a quick Ctrl+F would lose its Ctrl). Raw events come from every window, so the host uses them only while
/// its window has the focus. When anything is missing (no X display, no libXi, no XInput2)
/// <see cref="TryOpen"/> logs one line and returns null.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IRawInputSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    // 64-bit layouts: XEvent is a 192-byte union; XGenericEventCookie is type(0) serial(8) send_event(16)
    // display(24) extension(32) evtype(36) cookie(40) data(48); XIRawEvent keeps detail at 56.
    private const int XEventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly int opcode;
    private IntPtr display;
    private byte* eventBuffer;

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>Opens the connection and selects raw button events, or returns null and logs why.</summary>
    public static X11RawButtons? TryOpen(Logger log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.Info("Quick clicks within one frame are not recovered: no X display.");
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                log.Info("Quick clicks within one frame are not recovered: the X display could not be opened.");
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                log.Info("Quick clicks within one frame are not recovered: the X server has no XInput extension.");
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                log.Info($"Quick clicks within one frame are not recovered: the X server offers XInput {major}.{minor}, not 2.");
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XIRawKeyPress >> 3] |= (byte)(1 << (XIRawKeyPress & 7));
            mask[XIRawKeyRelease >> 3] |= (byte)(1 << (XIRawKeyRelease & 7));
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                log.Info("Quick clicks within one frame are not recovered: raw button events could not be selected.");
                XCloseDisplay(display);
                return null;
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e)
        {
            // A missing libX11 or libXi, most likely; the window works without this.
            log.Info($"Quick clicks within one frame are not recovered: {e.Message}");
            try
            {
                if (display != IntPtr.Zero)
                    XCloseDisplay(display);
            }
            catch (Exception)
            {
            }
            return null;
        }
    }

    public bool HasKeys => true;

    /// <summary>Reads every queued event into the queue.</summary>
    public void Pump(RawInputQueue queue)
    {
        if (display == IntPtr.Zero)
            return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + CookieExtension) != opcode)
                continue;
            if (XGetEventData(display, eventBuffer) == 0)
                continue;
            try
            {
                var evtype = *(int*)(eventBuffer + CookieEvtype);
                var data = *(byte**)(eventBuffer + CookieData);
                if (data == null)
                    continue;
                var detail = *(int*)(data + RawDetail);
                if (evtype is XIRawKeyPress or XIRawKeyRelease)
                {
                    // Level 0 of group 0: the key's own symbol, whatever Shift does to it.
                    if (detail is > 0 and < 256)
                    {
                        var sym = XkbKeycodeToKeysym(display, (byte)detail, 0, 0);
                        queue.KeyEvent(X11KeySyms.ToKey(sym), X11KeySyms.ToModifier(sym), evtype == XIRawKeyPress);
                    }
                    continue;
                }
                // X numbers the buttons 1 left, 2 middle, 3 right.
                var button = detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                if (evtype is XIRawButtonPress or XIRawButtonRelease)
                    queue.Button(button, evtype == XIRawButtonPress);
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        if (eventBuffer != null)
        {
            NativeMemory.Free(eventBuffer);
            eventBuffer = null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
