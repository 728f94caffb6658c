using QalVindr.Platform.Input;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Presses and releases taken from the system's own event stream since the last frame: mouse buttons counted
/// per button, keys listed in the order they happened. X11's raw events, the Windows window procedure and the
/// macOS event monitor all write here; the input reader takes one frame's worth and clears it. Every writer runs
/// on the window's thread (during the frame's event poll), so the queue needs no lock.
/// </summary>
internal sealed class RawInputQueue
{
    /// <summary>Counted buttons in the scene's numbering: 0 left, 1 right, 2 middle.</summary>
    public const int ButtonCount = 3;

    private readonly int[] presses = new int[ButtonCount];
    private readonly int[] releases = new int[ButtonCount];
    private readonly List<RawKeyEvent> keys = [];

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the last <see cref="Clear"/>.</summary>
    public int Presses(int button) => presses[button];

    /// <summary>Releases of a button since the last <see cref="Clear"/>.</summary>
    public int Releases(int button) => releases[button];

    /// <summary>Key presses and releases since the last <see cref="Clear"/>, oldest first.</summary>
    public IReadOnlyList<RawKeyEvent> Keys => keys;

    public void Button(int button, bool down)
    {
        if (button is < 0 or >= ButtonCount)
            return;
        if (down)
            presses[button]++;
        else
            releases[button]++;
    }

    /// <summary>Records a key or modifier; keys the scene does not know are dropped.</summary>
    public void KeyEvent(Key key, KeyModifiers modifier, bool down)
    {
        if (key == Key.None && modifier == KeyModifiers.None)
            return;
        keys.Add(new RawKeyEvent(key, modifier, down));
    }

    public void Clear()
    {
        Array.Clear(presses);
        Array.Clear(releases);
        keys.Clear();
    }
}
