namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// While enabled, Tab and Shift+Tab pass over the controls under its object: a page of a pager that is out of
/// sight, say, whose controls are there but not shown.
/// </summary>
public sealed class TabSkip : Component
{
    /// <summary>Whether <paramref name="o"/> lies under an enabled <see cref="TabSkip"/>.</summary>
    public static bool Skips(UIObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<TabSkip>() is { Enabled: true })
                return true;
        return false;
    }
}
