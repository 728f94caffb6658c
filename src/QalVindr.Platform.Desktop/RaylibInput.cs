using System.Numerics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keys, typed text and dropped files once a frame and queues them as input
/// events in canvas units. Key presses come from Raylib's press queue, so a key tapped within one frame still
/// arrives as down then up.
/// </summary>
internal sealed unsafe class RaylibInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly HashSet<KeyboardKey> held = [];
    private Vector2 lastPointer = new(float.NaN);

    /// <summary>True when F12 went down this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Poll(InputState input, CanvasFit fit)
    {
        ScreenshotRequested = false;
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

    private static void PollButtons(InputState input, Vector2 pointer)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i]))
                input.Enqueue(InputEvent.Down(pointer, i));
            if (Raylib.IsMouseButtonReleased(Buttons[i]))
                input.Enqueue(InputEvent.Up(pointer, i));
        }
        // Raylib keeps only the button state, so a press and release between two frames leaves no trace in it;
        // its gesture tracker still saw the press and reports a tap.
        if (Raylib.GetGestureDetected() == Gesture.Tap
            && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.Enqueue(InputEvent.Down(pointer));
            input.Enqueue(InputEvent.Up(pointer));
        }
    }

    private void PollKeys(InputState input)
    {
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
            var raw = (KeyboardKey)code;
            if (raw == KeyboardKey.F12)
                ScreenshotRequested = true;
            var key = KeyMap.ToKey(raw);
            if (key == Key.None)
                continue;
            input.Enqueue(InputEvent.KeyDown(key, modifiers));
            if (Raylib.IsKeyDown(raw))
                held.Add(raw);
            else
                input.Enqueue(InputEvent.KeyUp(key, modifiers));
        }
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
