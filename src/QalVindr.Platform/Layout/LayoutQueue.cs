using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Collects the rectangles whose layout must be computed again and rebuilds them once a frame
/// (in the layout phase), or at once on request.
/// </summary>
/// <remarks>
/// A rebuild of a root runs four walks: horizontal inputs of the layout elements (children before parents),
/// horizontal placement by the layout controllers (parents before children, a size fitter before the other
/// controllers of its object), then the same two walks vertically, so that heights are computed at the final
/// widths. Changes that a rebuild makes to rectangles do not queue new work.
/// </remarks>
public sealed class LayoutQueue
{
    private readonly Scene scene;
    private readonly HashSet<UIObject> dirty = [];
    private readonly List<UIObject> rebuildBuffer = [];
    private readonly List<LayoutBehaviour> tracked = [];
    private int rebuilding;

    private static readonly Comparison<UIObject> ByDepth = static (a, b) => Depth(a).CompareTo(Depth(b));

    internal LayoutQueue(Scene scene) => this.scene = scene;

    /// <summary>The number of objects waiting for the next layout phase.</summary>
    public int PendingCount => dirty.Count;

    /// <summary>True while a rebuild is setting sizes.</summary>
    public bool IsRebuilding => rebuilding > 0;

    /// <summary>
    /// Marks the layout that contains <paramref name="o"/> for the next layout phase: the outermost ancestor reached
    /// through parents that carry a layout group, or <paramref name="o"/> itself when it has a layout controller.
    /// </summary>
    public void MarkDirty(UIObject o)
    {
        if (o.IsDestroyed || rebuilding > 0 || o.Scene != scene)
            return;
        var root = o;
        while (root.Parent is { } parent && HasActive<LayoutGroup>(parent))
            root = parent;
        if (root == o && !HasActive<ILayoutController>(o))
            return;
        dirty.Add(root);
    }

    /// <summary>
    /// Told of every change of a rectangle, of an object's parent, order or activity. Marks the layout of a
    /// layout group whose child changed, and of a layout object that did more than move.
    /// </summary>
    internal void OnRectChanged(UIObject o)
    {
        if (rebuilding > 0 || o.IsDestroyed)
            return;
        if (o.Parent is { } parent && HasActive<LayoutGroup>(parent))
            MarkDirty(parent);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutController || !c.IsActiveAndEnabled)
                continue;
            if (c is LayoutBehaviour b)
            {
                var position = o.Rect.AnchoredPosition;
                var moved = position != b.SeenPosition;
                b.SeenPosition = position;
                // A pure move (a scrolled content, say) keeps the layout; size changes are caught in the layout phase.
                if (moved)
                    continue;
            }
            MarkDirty(o);
            return;
        }
    }

    /// <summary>Rebuilds the layout of <paramref name="o"/> and everything inside it now.</summary>
    public void RebuildImmediate(UIObject o)
    {
        if (o.IsDestroyed)
            return;
        dirty.Remove(o);
        Rebuild(o);
    }

    internal void RebuildDirty()
    {
        CollectResized();
        if (dirty.Count == 0)
            return;
        rebuildBuffer.Clear();
        foreach (var o in dirty)
            rebuildBuffer.Add(o);
        dirty.Clear();
        rebuildBuffer.Sort(ByDepth);
        foreach (var o in rebuildBuffer)
            if (!o.IsDestroyed && o.ActiveInHierarchy && !HasQueuedAncestor(o))
                Rebuild(o);
        rebuildBuffer.Clear();
    }

    internal void Track(LayoutBehaviour b)
    {
        if (!tracked.Contains(b))
            tracked.Add(b);
    }

    internal void Untrack(LayoutBehaviour b) => tracked.Remove(b);

    internal void Forget(UIObject o) => dirty.Remove(o);

    // Sizes can change without a notice to the object (its parent was resized), so compare them once a frame.
    private void CollectResized()
    {
        for (int i = 0; i < tracked.Count; i++)
        {
            var b = tracked[i];
            if (!b.IsActiveAndEnabled)
                continue;
            var size = b.Rect.Size;
            if (size != b.LaidOutSize)
                MarkDirty(b.Owner);
        }
    }

    // A root inside another queued root is rebuilt with it.
    private bool HasQueuedAncestor(UIObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (rebuildBuffer.Contains(p) && p.ActiveInHierarchy)
                return true;
        return false;
    }

    private void Rebuild(UIObject root)
    {
        if (!root.ActiveInHierarchy)
            return;
        rebuilding++;
        try
        {
            CalculateInputs(root, 0);
            Control(root, 0);
            CalculateInputs(root, 1);
            Control(root, 1);
        }
        finally
        {
            rebuilding--;
        }
    }

    private static void CalculateInputs(UIObject o, int axis)
    {
        if (!HasActive<ILayoutElement>(o))
            return;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy)
                CalculateInputs(children[i], axis);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
                continue;
            if (axis == 0)
                e.CalculateLayoutInputHorizontal();
            else
                e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(UIObject o, int axis)
    {
        if (!HasActive<ILayoutController>(o))
            return;
        var components = o.Components;
        // Fitters set the object's own size first; the groups then place the children inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ILayoutController controller || !c.IsActiveAndEnabled || (c is ContentSizeFitter) != (pass == 0))
                    continue;
                if (axis == 0)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy)
                Control(children[i], axis);
    }

    private static bool HasActive<T>(UIObject o) where T : class
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private static int Depth(UIObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
            depth++;
        return depth;
    }
}
