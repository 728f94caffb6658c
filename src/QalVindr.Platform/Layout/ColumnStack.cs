using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Stacks the active children of its object from the top in sibling order, keeping their widths and horizontal
/// places, and makes the object as tall as the stack. A child with text on its own object (an
/// <see cref="IHeightFromWidth"/>, such as a label) takes the text's preferred height; any other keeps its height, and counts that or its tallest direct child, whichever is more,
/// so that no row runs into the next. It reports the stack's height as its preferred height.
/// </summary>
public sealed class ColumnStack : LayoutGroup
{
    protected internal override bool CountsGrandchildren => true;

    public override void CalculateLayoutInputVertical()
    {
        float height = 0;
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
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
                continue;
            // A stack inside is laid out first, so that its height here is its final one.
            child.GetComponent<ColumnStack>()?.Arrange();
            if (child.GetComponent<IHeightFromWidth>() is { } text && MathF.Abs(child.Rect.Height - text.PreferredHeight) > 0.01f)
                child.Rect.SetSize(1, text.PreferredHeight);
            height += Extent(child);
        }
        // The own height first, so that the children are placed from the final top edge.
        if (MathF.Abs(Rect.Height - height) > 0.01f)
            Rect.SetSize(1, height);
        float top = Rect.Height * (1 - Rect.Pivot.Y);
        float y = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
                continue;
            var rect = child.Rect;
            var p = rect.LocalPosition;
            rect.LocalPosition = new Vector3(p.X, top - y - rect.Height * (1 - rect.Pivot.Y), p.Z);
            y += Extent(child);
        }
    }

    private static float Extent(UIObject child)
    {
        var text = child.GetComponent<IHeightFromWidth>();
        if (text != null)
            return text.PreferredHeight;
        float h = child.Rect.Height;
        foreach (var grandChild in child.Children)
            if (grandChild.ActiveSelf)
                h = MathF.Max(h, grandChild.Rect.Height);
        return h;
    }
}
