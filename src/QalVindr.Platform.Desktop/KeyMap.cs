/*
 * Translates Raylib key codes into scene keys with one stateless switch; RaylibInput calls it for
 * presses, releases and repeats, and queues nothing when the result is Key.None.
 */
using QalVindr.Platform.Input;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>Raylib key codes to the keys the scene knows.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Letters and digits map by offset, so Key must keep A to Z and D0 to D9 contiguous and
    /// ascending: KeyboardKey.C is A + 2 and gives Key.A + 2. Of the keypad digits only Kp0 maps;
    /// the others give None.
    /// </summary>
    public static Key ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.F12 => Key.F12,
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        KeyboardKey.Kp0 => Key.D0,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        _ => Key.None,
    };
}
