using System.Numerics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keys, typed text and dropped files once a frame and queues them as input
/// events in canvas units. Key presses come from Raylib's press queue, so a key tapped within one frame still
/// arrives as down then up. Mouse buttons come from Raylib's button state, which a press and release within one
/// frame leave unchanged; on X11, raw button events recover such a click. On X11 keys come from the same raw
/// events, in order with their modifiers, so a chord pressed and released within one frame keeps its Ctrl;
/// Raylib still supplies held keys' repeats.
/// </summary>
internal sealed unsafe class RaylibInput : IDisposable
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    // X numbers the same buttons 1 (left), 3 (right), 2 (middle).
    private static readonly int[] XButtons = [1, 3, 2];
    private readonly int[] rawPresses = new int[3];
    private readonly int[] rawReleases = new int[3];
    private readonly Logger log;
    private X11RawButtons? raw;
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
    }

    /// <summary>Starts listening for raw X button events, where the platform has them. Call once the window is open.</summary>
    public void Open() => raw ??= X11RawButtons.TryOpen(log);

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

    private void DrainRaw()
    {
        try
        {
            raw!.Drain();
        }
        catch (Exception e)
        {
            log.Info($"Raw X button events stopped; quick clicks within one frame are no longer recovered: {e.Message}");
            raw!.Dispose();
            raw = null;
        }
    }

    /// <summary>
    /// Raylib polls the window's events just before this connection is drained, so a raw event is seen in the
    /// same frame as Raylib's or one frame earlier, never later. What Raylib reports is used as is; raw presses
    /// and releases it did not report carry over one frame, and a press with a release that Raylib never saw
    /// (both arrived within one of its polls) becomes a tap.
    /// </summary>
    private void ReconcileRaw(InputState input, Vector2 pointer, int i, bool pressed, bool released, bool recoverTaps)
    {
        var xButton = XButtons[i];
        var newPresses = raw!.Presses(xButton);
        var newReleases = raw.Releases(xButton);
        var presses = Math.Max(0, rawPresses[i] + newPresses - (pressed ? 1 : 0));
        var releases = Math.Max(0, rawReleases[i] + newReleases - (released ? 1 : 0));
        // A frame that cannot recover taps (the window's own events about the pointer entering and the focus
        // may come a poll after the raw ones) still carries the new counts over one frame.
        if (recoverTaps && !pressed && !released && !Raylib.IsMouseButtonDown(Buttons[i]))
        {
            // Two taps in one frame still count as two; more than that is a stuck count, not a user.
            var taps = Math.Min(Math.Min(presses, releases), 2);
            for (int t = 0; t < taps; t++)
            {
                input.Enqueue(InputEvent.Down(pointer, i));
                input.Enqueue(InputEvent.Up(pointer, i));
            }
            presses -= taps;
            releases -= taps;
        }
        rawPresses[i] = Math.Min(presses, newPresses);
        rawReleases[i] = Math.Min(releases, newReleases);
    }

    private static bool PointerInWindow()
    {
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    private void PollKeys(InputState input)
    {
        if (raw != null)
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
        foreach (var (sym, down) in raw!.Keys)
        {
            var modifier = X11KeySyms.ToModifier(sym);
            if (modifier != KeyModifiers.None)
            {
                rawModifiers = down ? rawModifiers | modifier : rawModifiers & ~modifier;
                continue;
            }
            var key = X11KeySyms.ToKey(sym);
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
