namespace QalVindr.Platform.UI;

/// <summary>The clipboard that text fields copy to and paste from.</summary>
public static class Clipboard
{
    private static IClipboard service = new InMemoryClipboard();

    /// <summary>The active clipboard; an in-memory one until a host installs its own. Null restores the in-memory one.</summary>
    public static IClipboard Service
    {
        get => service;
        set => service = value ?? new InMemoryClipboard();
    }
}
