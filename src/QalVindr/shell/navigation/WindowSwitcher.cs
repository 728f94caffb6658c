namespace QalVindr.shell.navigation;

/// <summary>Shows the windows of the screens by name, one screen at a time.</summary>
/// <remarks>Reads the list afresh at every call, so a list the scene replaces later is the one switched.</remarks>
public sealed class WindowSwitcher(Func<IReadOnlyList<UIObject>> windows)
{
    public void HideAll()
    {
        foreach (var window in windows())
            window.SetActive(false);
    }

    /// <summary>Shows every window named exactly <paramref name="windowId"/>; none when no name matches.</summary>
    public void Show(string windowId)
    {
        foreach (var window in windows())
            if (string.Equals(window.Name, windowId, StringComparison.Ordinal))
                window.SetActive(true);
    }
}
