/*
 * Translates X key symbols through two independent lookups, one for the key and one for the
 * modifier, which X11RawButtons calls together for each raw key event.
 */
using QalVindr.Platform.Input;

namespace QalVindr.Platform.Desktop;

/// <summary>X key symbols (unshifted, as raw key events give them) to the keys and modifiers the scene knows.</summary>
internal static class X11KeySyms
{
    /// <summary>
    /// Letters and digits are offsets, so Key must keep A to Z and D0 to D9 consecutive: 0x63 (c)
    /// gives Key.A + 2. An unshifted symbol is expected, hence 0x3d (=) counts as Plus.
    /// </summary>
    public static Key ToKey(ulong sym) => sym switch
    {
        0xff1b => Key.Escape,
        0xff0d or 0xff8d => Key.Enter,
        0xff09 or 0xfe20 => Key.Tab,
        0xff08 => Key.Backspace,
        0xffff or 0xff9f => Key.Delete,
        0xff51 => Key.Left,
        0xff52 => Key.Up,
        0xff53 => Key.Right,
        0xff54 => Key.Down,
        0xff50 => Key.Home,
        0xff57 => Key.End,
        0xff55 => Key.PageUp,
        0xff56 => Key.PageDown,
        0x20 => Key.Space,
        0xffc8 => Key.F11,
        0xffc9 => Key.F12,
        0x2b or 0x3d or 0xffab => Key.Plus,
        0x2d or 0xffad => Key.Minus,
        >= 0x61 and <= 0x7a => Key.A + (int)(sym - 0x61),
        >= 0x41 and <= 0x5a => Key.A + (int)(sym - 0x41),
        >= 0x30 and <= 0x39 => Key.D0 + (int)(sym - 0x30),
        0xffb0 => Key.D0,
        _ => Key.None,
    };

    /// <summary>
    /// Left and right keys give the same modifier. ToKey returns None for these symbols, so 0xffe3
    /// yields Key.None with Control.
    /// </summary>
    public static KeyModifiers ToModifier(ulong sym) => sym switch
    {
        0xffe1 or 0xffe2 => KeyModifiers.Shift,
        0xffe3 or 0xffe4 => KeyModifiers.Control,
        0xffe9 or 0xffea => KeyModifiers.Alt,
        0xffeb or 0xffec => KeyModifiers.Super,
        _ => KeyModifiers.None,
    };
}
