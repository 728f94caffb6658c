using System.Numerics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keys, typed text and dropped files once a frame and queues them as input
/// events in canvas units. Key presses come from Raylib's press queue, so a key tapped within one frame still
/// arrives as down then up. Mouse buttons come from Raylib's button state, which a press and release within one
/// frame leave unchanged; the system's own event stream recovers such a click: raw events on X11, the window
/// procedure on Windows, an event monitor on macOS, all through one <see cref="RawInputQueue"/>. On X11 and
/// Windows keys come from the same stream, in order with their modifiers, so a chord pressed and released within
/// one frame keeps its Ctrl; Raylib still supplies held keys' repeats.
/// </summary>
internal sealed unsafe class RaylibInput : IDisposable
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly QuickClickRecovery[] recovery = [new(), new(), new()];
    private readonly RawInputQueue rawQueue = new();
    private readonly Logger log;
    private IRawInputSource? raw;
    private readonly HashSet<KeyboardKey> held = [];
    private readonly HashSet<Key> rawHeld = [];
    private KeyModifiers rawModifiers;
    private Vector2 lastPointer = new(float.NaN);

    public RaylibInput(Logger log) => this.log = log;

    /// <summary>True when F12 went down this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>True when F11 went down this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Poll(InputState input, CanvasFit fit)
    {
        ScreenshotRequested = false;
        FullscreenToggleRequested = false;
        var pointer = fit.WindowToCanvas(Raylib.GetMousePosition());
        if (pointer != lastPointer)
        {
            input.Enqueue(InputEvent.Move(pointer));
            lastPointer = pointer;
        }
        PollButtons(input, pointer);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.Enqueue(InputEvent.Wheel(pointer, wheel));
        PollKeys(input);
        PollText(input);
        PollDroppedFiles(input, pointer);
        rawQueue.Clear();
    }

    /// <summary>Starts listening to the system's own button and key events. Call once the window is open.</summary>
    public void Open()
    {
        if (raw != null)
            return;
        if (OperatingSystem.IsWindows())
            raw = Win32MessageHook.TryOpen((IntPtr)Raylib.GetWindowHandle(), rawQueue, log);
        else if (OperatingSystem.IsMacOS())
            raw = MacEventMonitor.TryOpen(rawQueue, log);
        else
            raw = X11RawButtons.TryOpen(log);
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    private void PollButtons(InputState input, Vector2 pointer)
    {
        if (raw != null)
            DrainRaw();
        var recoverTaps = raw != null && PointerInWindow() && Raylib.IsWindowFocused();
        for (int i = 0; i < Buttons.Length; i++)
        {
            var pressed = Raylib.IsMouseButtonPressed(Buttons[i]);
            var released = Raylib.IsMouseButtonReleased(Buttons[i]);
            if (pressed)
                input.Enqueue(InputEvent.Down(pointer, i));
            if (released)
                input.Enqueue(InputEvent.Up(pointer, i));
            if (raw != null)
                ReconcileRaw(input, pointer, i, pressed, released, recoverTaps);
        }
        if (raw != null)
            return;
        // Without raw events, Raylib's gesture tracker is the only other witness of a press and release between
        // two frames, and it keeps a tap only when the release has not reset it yet.
        if (Raylib.GetGestureDetected() == Gesture.Tap
            && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.Enqueue(InputEvent.Down(pointer));
            input.Enqueue(InputEvent.Up(pointer));
        }
    }

    /// <summary>
    /// Moves the raw events that are still waiting into the queue, beside those the system handed over during
    /// the frame's event poll; <see cref="Poll"/> reads them all and then clears the queue.
    /// </summary>
    private void DrainRaw()
    {
        try
        {
            raw!.Pump(rawQueue);
        }
        catch (Exception e)
        {
            log.Info($"The system's own input events stopped; quick clicks within one frame are no longer recovered: {e.Message}");
            raw!.Dispose();
            raw = null;
        }
    }

    private void ReconcileRaw(InputState input, Vector2 pointer, int i, bool pressed, bool released, bool recoverTaps)
    {
        var taps = recovery[i].Reconcile(rawQueue.Presses(i), rawQueue.Releases(i), pressed, released,
            Raylib.IsMouseButtonDown(Buttons[i]), recoverTaps);
        for (int t = 0; t < taps; t++)
        {
            input.Enqueue(InputEvent.Down(pointer, i));
            input.Enqueue(InputEvent.Up(pointer, i));
        }
    }

    private static bool PointerInWindow()
    {
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    private void PollKeys(InputState input)
    {
        if (raw is { HasKeys: true })
        {
            PollRawKeys(input);
            return;
        }
        var modifiers = Modifiers();
        foreach (var key in held.ToArray())
        {
            if (!Raylib.IsKeyDown(key))
            {
                held.Remove(key);
                if (KeyMap.ToKey(key) is var k and not Key.None)
                    input.Enqueue(InputEvent.KeyUp(k, modifiers));
            }
            else if (Raylib.IsKeyPressedRepeat(key) && KeyMap.ToKey(key) is var r and not Key.None)
            {
                input.Enqueue(InputEvent.KeyDown(r, modifiers));
            }
        }
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var rayKey = (KeyboardKey)code;
            var key = KeyMap.ToKey(rayKey);
            if (key == Key.None)
                continue;
            NoteWindowKeys(key);
            input.Enqueue(InputEvent.KeyDown(key, modifiers));
            if (Raylib.IsKeyDown(rayKey))
                held.Add(rayKey);
            else
                input.Enqueue(InputEvent.KeyUp(key, modifiers));
        }
    }

    /// <summary>
    /// Keys from the raw events, in the order they happened, each with the modifiers held at that moment. The
    /// modifiers are followed even while another window has the focus, so a Ctrl held when the window gains it
    /// still counts; keys reach the scene only while the window has the focus, and losing it lets go of them.
    /// </summary>
    private void PollRawKeys(InputState input)
    {
        var focused = Raylib.IsWindowFocused();
        // Raylib's own queue is not used here; empty it so it does not fill up.
        while (Raylib.GetKeyPressed() != 0)
        {
        }
        foreach (var (key, modifier, down) in rawQueue.Keys)
        {
            if (modifier != KeyModifiers.None)
            {
                rawModifiers = down ? rawModifiers | modifier : rawModifiers & ~modifier;
                continue;
            }
            if (key == Key.None)
                continue;
            if (down)
            {
                // A repeat arrives as a second press of a held key; Raylib's repeats below stand for those.
                if (!focused || !rawHeld.Add(key))
                    continue;
                NoteWindowKeys(key);
                input.Enqueue(InputEvent.KeyDown(key, rawModifiers));
            }
            else if (rawHeld.Remove(key))
            {
                input.Enqueue(InputEvent.KeyUp(key, rawModifiers));
            }
        }
        if (!focused)
        {
            foreach (var key in rawHeld)
                input.Enqueue(InputEvent.KeyUp(key, rawModifiers));
            rawHeld.Clear();
            return;
        }
        foreach (var key in RepeatKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key) && KeyMap.ToKey(key) is var k && rawHeld.Contains(k))
                input.Enqueue(InputEvent.KeyDown(k, rawModifiers));
        }
    }

    // Keys whose holding repeats something the user wants repeated: moving, deleting, scrolling, zooming.
    private static readonly KeyboardKey[] RepeatKeys =
    [
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown,
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Tab, KeyboardKey.Space, KeyboardKey.Equal, KeyboardKey.Minus,
    ];

    private void NoteWindowKeys(Key key)
    {
        if (key == Key.F12)
            ScreenshotRequested = true;
        if (key == Key.F11)
            FullscreenToggleRequested = true;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            m |= KeyModifiers.Alt;
        if (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper))
            m |= KeyModifiers.Super;
        return m;
    }

    private static void PollText(InputState input)
    {
        System.Text.StringBuilder? typed = null;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
                (typed ??= new()).Append(new System.Text.Rune(c).ToString());
        }
        if (typed != null)
            input.Enqueue(InputEvent.Typed(typed.ToString()));
    }

    private static void PollDroppedFiles(InputState input, Vector2 pointer)
    {
        if (!Raylib.IsFileDropped())
            return;
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
            if (!string.IsNullOrEmpty(path))
                paths.Add(path);
        }
        Raylib.UnloadDroppedFiles(list);
        if (paths.Count > 0)
            input.Enqueue(InputEvent.Dropped(paths, pointer));
    }
}
