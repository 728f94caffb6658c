using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Stacks the active children of its object from the top in sibling order, keeping their widths and horizontal
/// places, and makes the object as tall as the stack and its vertical padding. A child with a layout element of
/// its own that is neither text nor a layout group (a page block, say) takes the preferred height that element
/// reports, as asked at the time, and sizes itself; otherwise a child with text on its own object (an
/// <see cref="IHeightFromWidth"/>, such as a label) takes the text's preferred height; any other keeps its height, and counts that or its tallest direct child, whichever
/// is more, so that no row runs into the next. It reports the stack's height as its preferred height.
/// </summary>
public sealed class ColumnStack : LayoutGroup
{
    // The extent of each active child in the arrange under way, so that each is asked once.
    private readonly List<float> extents = [];

    // What each child has that says how tall it is, by sibling index, and how many entries may hold one; a clone
    // starts without, so that it never reads its template's children.
    [NotCloned]
    private ChildParts[]? parts;

    private int knownCount;

    protected internal override bool CountsGrandchildren => true;

    /// <summary>The summed extents of the children at the last arrange, padding left out.</summary>
    public float StackedHeight { get; private set; }

    /// <summary>Raised after each arrange, whether a layout pass or a direct call made it, for owners that keep the height.</summary>
    public event Action? Stacked;

    public override void CalculateLayoutInputVertical()
    {
        float height = Padding.Vertical;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf)
                height += Extent(children[i], ref PartsOf(i, children[i]));
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() => Arrange();

    private void Arrange()
    {
        float height = 0;
        extents.Clear();
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            ref var parts = ref PartsOf(i, child);
            float extent;
            if (Reported(ref parts) is { } reported)
            {
                // The child measures itself, and sizes and lays out what is inside it itself.
                extent = reported;
            }
            else if (parts.Text != null)
            {
                extent = parts.Text.PreferredHeight;
                if (MathF.Abs(child.Rect.Height - extent) > 0.01f)
                    child.Rect.SetSize(1, extent);
            }
            else
            {
                // A stack inside is laid out first, so that its height here is its final one.
                parts.Stack?.Arrange();
                extent = KeptHeight(child);
            }
            extents.Add(extent);
            height += extent;
        }
        StackedHeight = height;
        // Children that left are not kept alive by what was known of them.
        if (parts != null && knownCount > children.Count)
            Array.Clear(parts, children.Count, knownCount - children.Count);
        knownCount = children.Count;
        // The own height first, so that the children are placed from the final top edge.
        var total = height + Padding.Vertical;
        if (MathF.Abs(Rect.Height - total) > 0.01f)
            Rect.SetSize(1, total);
        float top = Rect.Height * (1 - Rect.Pivot.Y);
        float y = Padding.Top;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf)
                continue;
            var rect = children[i].Rect;
            var p = rect.LocalPosition;
            rect.LocalPosition = new Vector3(p.X, top - y - rect.Height * (1 - rect.Pivot.Y), p.Z);
            y += extents[placed++];
        }
        Stacked?.Invoke();
    }

    private static float Extent(UIObject child, ref ChildParts parts)
    {
        if (Reported(ref parts) is { } reported)
            return reported;
        return parts.Text?.PreferredHeight ?? KeptHeight(child);
    }

    // The height the child's layout element reports, when it has one with an opinion. Enabled is enough: a stack
    // in a window not shown yet is laid out by hand, at the heights its children will have.
    private static float? Reported(ref ChildParts parts) =>
        parts.Reporter is { Enabled: true, IsDestroyed: false } && ((ILayoutElement)parts.Reporter).PreferredHeight is >= 0 and var height ? height : null;

    // The child's own height, or its tallest direct child's when that is more.
    private static float KeptHeight(UIObject child)
    {
        float h = child.Rect.Height;
        var grandChildren = child.Children;
        for (int i = 0; i < grandChildren.Count; i++)
            if (grandChildren[i].ActiveSelf)
                h = MathF.Max(h, grandChildren[i].Rect.Height);
        return h;
    }

    // What the child at index i has for this stack, looked up again only when its components changed: components
    // are only ever appended, so a change of the set shows in their count or in the last one.
    private ref ChildParts PartsOf(int i, UIObject child)
    {
        if (parts == null)
        {
            parts = new ChildParts[Math.Max(8, i + 1)];
            knownCount = 0;
        }
        else if (parts.Length <= i)
            Array.Resize(ref parts, Math.Max(i + 1, parts.Length * 2));
        knownCount = Math.Max(knownCount, i + 1);
        ref var known = ref parts[i];
        var components = child.Components;
        var last = components.Count > 0 ? components[^1] : null;
        if (known.Child != child || known.Count != components.Count || known.Last != last)
            known = Look(child);
        return ref known;
    }

    private static ChildParts Look(UIObject child)
    {
        var components = child.Components;
        var found = new ChildParts { Child = child, Count = components.Count, Last = components.Count > 0 ? components[^1] : null };
        for (int i = 0; i < components.Count; i++)
        {
            // Most components of a row are no layout elements: one test passes over them.
            if (components[i] is not ILayoutElement element)
                continue;
            if (element is IHeightFromWidth)
                found.Text ??= element;
            else if (element is LayoutGroup)
                found.Stack ??= element as ColumnStack;
            else
                found.Reporter ??= components[i];
        }
        return found;
    }
}
