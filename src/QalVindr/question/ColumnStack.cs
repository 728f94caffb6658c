using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>
/// Stacks the active children of its object from the top in attachment order and makes the object as tall as
/// the stack. A child with a label on its own object takes the label's preferred height; any other takes its
/// height or that of its tallest direct child, whichever is more, so that no row runs into the next.
/// </summary>
public sealed class ColumnStack : Component
{
    protected override void OnFrame() => Arrange();

    public void Arrange()
    {
        float y = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
                continue;
            child.GetComponent<ColumnStack>()?.Arrange();
            var rect = child.Rect;
            if (child.GetComponent<Label>() is { } label && MathF.Abs(rect.Height - label.PreferredHeight) > 0.01f)
                rect.SetSize(1, label.PreferredHeight);
            var p = rect.LocalPosition;
            float top = Rect.Height * (1 - Rect.Pivot.Y);
            rect.LocalPosition = new Vector3(p.X, top - y - rect.Height * (1 - rect.Pivot.Y), p.Z);
            y += Extent(child);
        }
        if (MathF.Abs(Rect.Height - y) > 0.01f)
            Rect.SetSize(1, y);
    }

    private static float Extent(UIObject child)
    {
        var label = child.GetComponent<Label>();
        if (label != null)
            return label.PreferredHeight;
        float h = child.Rect.Height;
        foreach (var grandChild in child.Children)
            if (grandChild.ActiveSelf)
                h = MathF.Max(h, grandChild.Rect.Height);
        return h;
    }
}
