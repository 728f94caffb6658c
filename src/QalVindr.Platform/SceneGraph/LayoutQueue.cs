using QalVindr.Platform.Device;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// Keeps, for every object, whether its layout is still valid, queues the objects whose layout must run again
/// and lays them out once a frame (in the layout phase), or at once on request.
/// </summary>
/// <remarks>
/// Each object records which of its steps are out of date: the horizontal or vertical sizes its layout elements
/// report (measure) and the placement its layout controllers make (arrange). A change marks the object, and a
/// changed measure also marks the layout groups around it up to the outermost one, which joins the measure queue;
/// an object with controllers that may have been resized joins the arrange queue. A pass takes the queued
/// objects from the root downwards and runs four walks from each: horizontal measure (children before parents),
/// horizontal arrange (parents before children, a size fitter before the other controllers of its object), then
/// the same two walks vertically, so that heights are computed at the final widths. The walks enter only the
/// objects that are marked, so an edit lays out again only what depends on it. While a pass runs, only the sizes
/// it sets mark new work: a new width asks for the vertical measure again and a new size for the arrange of the
/// resized object. Work queued during a pass runs in another pass of the same phase, up to
/// <see cref="MaxPasses"/>.
/// </remarks>
public sealed class LayoutQueue
{
    /// <summary>The most passes one layout phase runs; work still queued after them waits for the next frame.</summary>
    public const int MaxPasses = 8;

    private readonly Scene scene;
    private readonly List<UIObject> measureQueue = [];
    private readonly List<UIObject> arrangeQueue = [];
    private readonly List<(int Depth, UIObject Object)> passBuffer = [];
    private int rebuilding;
    private bool warnedUnsettled;

    private static readonly Comparison<(int Depth, UIObject Object)> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    internal LayoutQueue(Scene scene) => this.scene = scene;

    // ---- Requests ----

    /// <summary>The number of objects waiting for the next layout phase.</summary>
    public int PendingCount => measureQueue.Count + arrangeQueue.Count;

    /// <summary>
    /// Marks the sizes reported by <paramref name="o"/> as out of date, and those of the layout groups around it up
    /// to the outermost ancestor reached through parents that carry a layout group; that ancestor (or
    /// <paramref name="o"/> itself when it has a layout controller) is laid out in the next layout phase.
    /// </summary>
    public void MarkDirty(UIObject o) => InvalidateMeasure(o, LayoutValidity.Measure);

    /// <summary>Lays out now whatever is out of date in <paramref name="o"/> and everything inside it.</summary>
    public void RebuildImmediate(UIObject o)
    {
        if (o.IsDestroyed || o.Scene != scene || !o.ActiveInHierarchy)
            return;
        Rebuild(o);
        // Layouts inside that are queued on their own (a stretched child of a laid out row, say).
        passBuffer.Clear();
        CollectInside(measureQueue, o);
        CollectInside(arrangeQueue, o);
        if (passBuffer.Count > 0)
        {
            var inside = passBuffer.ToArray();
            passBuffer.Clear();
            Array.Sort(inside, ByDepth);
            foreach (var (_, item) in inside)
                if (NeedsWork(item))
                    Rebuild(item);
        }
        DropDone(measureQueue, LayoutValidity.InMeasureQueue);
        DropDone(arrangeQueue, LayoutValidity.InArrangeQueue);
    }

    // ---- Changes from the scene ----

    /// <summary>
    /// Told of a change of an object's rectangle, parent, order or activity outside a pass: the layout group that
    /// holds it must measure again. Its own resizing arrives through <see cref="OnResized"/>.
    /// </summary>
    internal void OnRectChanged(UIObject o, RectAxes resized)
    {
        if (rebuilding > 0 || o.IsDestroyed)
            return;
        if (o.Parent is { } parent)
        {
            if (HasActive<ILayoutGroup>(parent))
                InvalidateMeasure(parent, LayoutValidity.Measure);
            // A stack counts the heights of its children's children too.
            if (parent.Parent is { } grandParent && HasGroupCountingGrandchildren(grandParent))
                InvalidateMeasure(grandParent, LayoutValidity.Measure);
        }
    }

    /// <summary>Told that the children of <paramref name="o"/> changed (one left, or their order changed).</summary>
    internal void OnChildrenChanged(UIObject o)
    {
        if (rebuilding > 0 || o.IsDestroyed)
            return;
        if (HasActive<ILayoutGroup>(o))
            InvalidateMeasure(o, LayoutValidity.Measure);
        OnRectChanged(o, RectAxes.None);
    }

    /// <summary>
    /// Told that the size of <paramref name="o"/> may have changed along <paramref name="axes"/> (its own values,
    /// or a parent it stretches with). Its controllers arrange again; its reported sizes are measured again,
    /// during a pass only the vertical ones after a change of width.
    /// </summary>
    internal void OnResized(UIObject o, RectAxes axes)
    {
        if (o.IsDestroyed)
            return;
        var components = o.Components;
        bool controls = false, reports = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            controls |= c is ILayoutController;
            reports |= c is ILayoutElement;
        }
        if (controls)
        {
            o.Layout |= LayoutValidity.Arrange;
            Enqueue(o, arrangeQueue, LayoutValidity.InArrangeQueue);
        }
        if (!reports)
            return;
        if (rebuilding == 0)
            InvalidateMeasure(o, LayoutValidity.Measure);
        else if ((axes & RectAxes.Horizontal) != 0)
            InvalidateMeasure(o, LayoutValidity.MeasureVertical);
    }

    // ---- The pass ----

    /// <summary>Runs the layout phase: passes over the queued objects until none is left, at most <see cref="MaxPasses"/>.</summary>
    internal void RebuildDirty()
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            if (measureQueue.Count == 0 && arrangeQueue.Count == 0)
                return;
            passBuffer.Clear();
            Drain(measureQueue, LayoutValidity.InMeasureQueue);
            Drain(arrangeQueue, LayoutValidity.InArrangeQueue);
            passBuffer.Sort(ByDepth);
            for (int i = 0; i < passBuffer.Count; i++)
            {
                var o = passBuffer[i].Object;
                if (NeedsWork(o))
                    Rebuild(o);
            }
            passBuffer.Clear();
        }
        if (PendingCount > 0 && !warnedUnsettled)
        {
            warnedUnsettled = true;
            scene.Services.Log.Warning($"Layout did not settle within {MaxPasses} passes; {PendingCount} objects wait for the next frame.");
        }
    }

    internal void Forget(UIObject o)
    {
        if ((o.Layout & LayoutValidity.InMeasureQueue) != 0)
            measureQueue.Remove(o);
        if ((o.Layout & LayoutValidity.InArrangeQueue) != 0)
            arrangeQueue.Remove(o);
        o.Layout = LayoutValidity.Valid;
    }

    private void InvalidateMeasure(UIObject o, LayoutValidity measure)
    {
        if (o.IsDestroyed || o.Scene != scene)
            return;
        var work = measure | LayoutValidity.Arrange;
        o.Layout |= work;
        var root = o;
        while (root.Parent is { } parent && HasActive<ILayoutGroup>(parent))
        {
            parent.Layout |= work;
            root = parent;
        }
        if (root == o && !HasActive<ILayoutController>(o))
            return;
        Enqueue(root, measureQueue, LayoutValidity.InMeasureQueue);
    }

    private static void Enqueue(UIObject o, List<UIObject> queue, LayoutValidity inQueue)
    {
        if ((o.Layout & inQueue) != 0)
            return;
        o.Layout |= inQueue;
        queue.Add(o);
    }

    private void Drain(List<UIObject> queue, LayoutValidity inQueue)
    {
        foreach (var o in queue)
        {
            o.Layout &= ~inQueue;
            passBuffer.Add((Depth(o), o));
        }
        queue.Clear();
    }

    // Objects laid out by an immediate pass leave the queues; hidden ones stay until the next phase drops them.
    private static void DropDone(List<UIObject> queue, LayoutValidity inQueue) =>
        queue.RemoveAll(o =>
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || (o.Layout & LayoutValidity.Work) != 0)
                return false;
            o.Layout &= ~inQueue;
            return true;
        });

    private void CollectInside(List<UIObject> queue, UIObject ancestor)
    {
        foreach (var o in queue)
            for (var p = o.Parent; p != null; p = p.Parent)
                if (p == ancestor)
                {
                    passBuffer.Add((Depth(o), o));
                    break;
                }
    }

    private static bool NeedsWork(UIObject o) =>
        !o.IsDestroyed && o.ActiveInHierarchy && (o.Layout & LayoutValidity.Work) != 0;

    private void Rebuild(UIObject root)
    {
        if (!root.ActiveInHierarchy)
            return;
        rebuilding++;
        try
        {
            Measure(root, 0);
            Arrange(root, 0);
            Measure(root, 1);
            Arrange(root, 1);
        }
        finally
        {
            rebuilding--;
        }
    }

    // ---- Measure and arrange ----

    private static LayoutValidity MeasureOn(int axis) => axis == 0 ? LayoutValidity.MeasureHorizontal : LayoutValidity.MeasureVertical;

    private static void Measure(UIObject o, int axis)
    {
        var stale = MeasureOn(axis);
        if ((o.Layout & stale) == 0)
            return;
        o.Layout &= ~stale;
        if (!HasActive<ILayoutElement>(o))
            return;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy)
                Measure(children[i], axis);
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

    private static void Arrange(UIObject o, int axis)
    {
        if ((o.Layout & LayoutValidity.Arrange) == 0)
            return;
        if (!HasActive<ILayoutController>(o))
        {
            if (axis == 1)
                o.Layout &= ~LayoutValidity.Arrange;
            return;
        }
        // Reached from above before its own measure ran: placing children needs their sizes first.
        Measure(o, axis);
        var components = o.Components;
        // Fitters set the object's own size first; the groups then place the children inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ILayoutController controller || !c.IsActiveAndEnabled || (c is ILayoutSelfController) != (pass == 0))
                    continue;
                if (axis == 0)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        if (axis == 1)
            o.Layout &= ~LayoutValidity.Arrange;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy)
                Arrange(children[i], axis);
    }

    private static bool HasActive<T>(UIObject o) where T : class
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private static bool HasGroupCountingGrandchildren(UIObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutGroup { CountsGrandchildren: true } && components[i].IsActiveAndEnabled)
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
