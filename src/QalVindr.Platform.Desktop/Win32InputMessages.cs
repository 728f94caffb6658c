using QalVindr.Platform.Input;

namespace QalVindr.Platform.Desktop;

/// <summary>Window messages about mouse buttons and keys, turned into raw input in the order they arrive.</summary>
internal static class Win32InputMessages
{
    public const uint WM_KEYDOWN = 0x0100;
    public const uint WM_KEYUP = 0x0101;
    public const uint WM_SYSKEYDOWN = 0x0104;
    public const uint WM_SYSKEYUP = 0x0105;
    public const uint WM_LBUTTONDOWN = 0x0201;
    public const uint WM_LBUTTONUP = 0x0202;
    public const uint WM_LBUTTONDBLCLK = 0x0203;
    public const uint WM_RBUTTONDOWN = 0x0204;
    public const uint WM_RBUTTONUP = 0x0205;
    public const uint WM_RBUTTONDBLCLK = 0x0206;
    public const uint WM_MBUTTONDOWN = 0x0207;
    public const uint WM_MBUTTONUP = 0x0208;
    public const uint WM_MBUTTONDBLCLK = 0x0209;

    /// <summary>Records the message if it is a button or key message; returns whether it was one.</summary>
    /// <param name="wParam">For key messages, the virtual-key code.</param>
    public static bool Record(RawInputQueue queue, uint message, nuint wParam)
    {
        switch (message)
        {
            // A double click's second press comes as its own message, still a press.
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK:
                queue.Button(0, true);
                return true;
            case WM_LBUTTONUP:
                queue.Button(0, false);
                return true;
            case WM_RBUTTONDOWN or WM_RBUTTONDBLCLK:
                queue.Button(1, true);
                return true;
            case WM_RBUTTONUP:
                queue.Button(1, false);
                return true;
            case WM_MBUTTONDOWN or WM_MBUTTONDBLCLK:
                queue.Button(2, true);
                return true;
            case WM_MBUTTONUP:
                queue.Button(2, false);
                return true;
            case WM_KEYDOWN or WM_SYSKEYDOWN or WM_KEYUP or WM_SYSKEYUP:
                var code = (uint)(wParam & 0xff);
                queue.KeyEvent(ToKey(code), ToModifier(code), message is WM_KEYDOWN or WM_SYSKEYDOWN);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A virtual-key code to the key the scene knows.</summary>
    public static Key ToKey(uint virtualKey) => virtualKey switch
    {
        0x1b => Key.Escape,
        0x0d => Key.Enter,
        0x09 => Key.Tab,
        0x08 => Key.Backspace,
        0x2e => Key.Delete,
        0x25 => Key.Left,
        0x26 => Key.Up,
        0x27 => Key.Right,
        0x28 => Key.Down,
        0x24 => Key.Home,
        0x23 => Key.End,
        0x21 => Key.PageUp,
        0x22 => Key.PageDown,
        0x20 => Key.Space,
        0x7a => Key.F11,
        0x7b => Key.F12,
        0xbb or 0x6b => Key.Plus,
        0xbd or 0x6d => Key.Minus,
        0x60 => Key.D0,
        >= 0x41 and <= 0x5a => Key.A + (int)(virtualKey - 0x41),
        >= 0x30 and <= 0x39 => Key.D0 + (int)(virtualKey - 0x30),
        _ => Key.None,
    };

    /// <summary>A virtual-key code of a modifier key (either side) to that modifier.</summary>
    public static KeyModifiers ToModifier(uint virtualKey) => virtualKey switch
    {
        0x10 or 0xa0 or 0xa1 => KeyModifiers.Shift,
        0x11 or 0xa2 or 0xa3 => KeyModifiers.Control,
        0x12 or 0xa4 or 0xa5 => KeyModifiers.Alt,
        0x5b or 0x5c => KeyModifiers.Super,
        _ => KeyModifiers.None,
    };
}
