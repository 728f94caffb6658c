using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Stacks the active children of its object from the top in sibling order, keeping their widths and horizontal
/// places, and makes the object as tall as the stack and its vertical padding. A child with a label on its own
/// object takes the label's preferred height; a child with a layout element of its own that is neither a label
/// nor a layout group (a page block, say) takes the preferred height that element reports, as asked at the time;
/// any other keeps its height, and counts that or its tallest direct child, whichever is more, so that no row
/// runs into the next. It reports the stack's height as its preferred height.
/// </summary>
public sealed class ColumnStack : LayoutGroup
{
    // The extent of each active child in the arrange under way, so that each is asked once.
    private readonly List<float> extents = [];

    protected internal override bool CountsGrandchildren => true;

    /// <summary>The summed extents of the children at the last arrange, padding left out.</summary>
    public float StackedHeight { get; private set; }

    /// <summary>Raised after each arrange, whether a layout pass or a direct call made it, for owners that keep the height.</summary>
    public event Action? Stacked;

    public override void CalculateLayoutInputVertical()
    {
        float height = Padding.Vertical;
        foreach (var child in Owner.Children)
            if (child.ActiveSelf)
                height += Extent(child);
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() => Arrange();

    private void Arrange()
    {
        float height = 0;
        extents.Clear();
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
                continue;
            // A stack inside is laid out first, so that its height here is its final one.
            child.GetComponent<ColumnStack>()?.Arrange();
            var extent = Extent(child);
            if (child.GetComponent<Label>() is { } label && MathF.Abs(child.Rect.Height - label.PreferredHeight) > 0.01f)
                child.Rect.SetSize(1, label.PreferredHeight);
            extents.Add(extent);
            height += extent;
        }
        StackedHeight = height;
        // The own height first, so that the children are placed from the final top edge.
        var total = height + Padding.Vertical;
        if (MathF.Abs(Rect.Height - total) > 0.01f)
            Rect.SetSize(1, total);
        float top = Rect.Height * (1 - Rect.Pivot.Y);
        float y = Padding.Top;
        int i = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
                continue;
            var rect = child.Rect;
            var p = rect.LocalPosition;
            rect.LocalPosition = new Vector3(p.X, top - y - rect.Height * (1 - rect.Pivot.Y), p.Z);
            y += extents[i++];
        }
        Stacked?.Invoke();
    }

    private static float Extent(UIObject child)
    {
        var label = child.GetComponent<Label>();
        if (label != null)
            return label.PreferredHeight;
        if (ReportedHeight(child) is { } reported)
            return reported;
        float h = child.Rect.Height;
        foreach (var grandChild in child.Children)
            if (grandChild.ActiveSelf)
                h = MathF.Max(h, grandChild.Rect.Height);
        return h;
    }

    // The height a child's own layout element reports, when it has one with an opinion. Enabled is enough: a
    // stack in a window not shown yet is laid out by hand, at the heights its children will have.
    private static float? ReportedHeight(UIObject child)
    {
        var components = child.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement element and not LayoutGroup && components[i] is { Enabled: true, IsDestroyed: false } && element.PreferredHeight is >= 0 and var height)
                return height;
        return null;
    }
}
