/*
 * Carries one input event as an immutable value whose Kind tells which other fields hold data. The
 * factory methods fill only the fields their kind uses and leave the rest at their defaults, so
 * check Kind before reading them.
 */
using System.Numerics;

namespace QalVindr.Platform.Input;

/// <summary>What an input event reports.</summary>
public enum InputEventKind
{
    /// <summary>
    /// Being zero, this is also the kind of default(InputEvent), which reads as a move to (0, 0).
    /// </summary>
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    FilesDropped,
}

/// <summary>
/// One input event, real or scripted; both travel the same path (<see cref="InputState.Enqueue"/>).
/// Pointer positions are canvas coordinates (y-up).
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    Vector2 WheelDelta = default,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    string? Text = null,
    IReadOnlyList<string>? Files = null,
    int Button = 0)
{
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down(Vector2 p, int button = 0) => new(InputEventKind.PointerDown, p, Button: button);
    public static InputEvent Up(Vector2 p, int button = 0) => new(InputEventKind.PointerUp, p, Button: button);
    public static InputEvent Wheel(Vector2 p, Vector2 delta) => new(InputEventKind.Wheel, p, delta);
    /// <summary>
    /// Position stays (0, 0) for key events and says nothing about the pointer.
    /// </summary>
    public static InputEvent KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: modifiers);
    public static InputEvent KeyUp(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyUp, Key: key, Modifiers: modifiers);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    /// <summary>
    /// Holds the caller's list itself, so later changes to it show in the event; without p the drop
    /// reads as one at (0, 0).
    /// </summary>
    public static InputEvent Dropped(IReadOnlyList<string> files, Vector2 p = default) => new(InputEventKind.FilesDropped, p, Files: files);
}
