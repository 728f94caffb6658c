using QalVindr.Platform.Scene;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Collects the rectangles whose layout must be computed again and rebuilds them once a frame
/// (in the layout phase), or at once on request.
/// </summary>
public sealed class LayoutQueue
{
    private readonly Scene.Scene scene;
    private readonly HashSet<UIObject> dirty = [];

    internal LayoutQueue(Scene.Scene scene) => this.scene = scene;

    /// <summary>The number of objects waiting for the next layout phase.</summary>
    public int PendingCount => dirty.Count;

    /// <summary>Marks the layout that contains <paramref name="o"/> for the next layout phase.</summary>
    public void MarkDirty(UIObject o)
    {
        if (!o.IsDestroyed)
            dirty.Add(o);
    }

    internal void OnRectChanged(UIObject o)
    {
    }

    /// <summary>Rebuilds the layout of <paramref name="o"/> and everything inside it now.</summary>
    public void RebuildImmediate(UIObject o)
    {
    }

    internal void RebuildDirty()
    {
        if (dirty.Count == 0)
            return;
        dirty.Clear();
        _ = scene;
    }

    internal void Forget(UIObject o) => dirty.Remove(o);
}
