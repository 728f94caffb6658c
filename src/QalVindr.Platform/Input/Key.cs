namespace QalVindr.Platform.Input;

/// <summary>Keys the app reacts to. Letters and digits are included for shortcuts.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Space,
    F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F11,

    /// <summary>The plus key: "=" on the main block (plus with Shift) or the keypad's "+".</summary>
    Plus,

    /// <summary>The minus key, on the main block or the keypad.</summary>
    Minus,
}

/// <summary>Modifier keys held during a key event.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}
