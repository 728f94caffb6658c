using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Layout;

/// <summary>
/// Stands in for a wrapped label: characters of fixed width wrap at the object's current width, so its
/// preferred height is only right when the width was set before the vertical pass.
/// </summary>
internal sealed class FakeText : Component, ILayoutElement
{
    public const float CharWidth = 10;
    public const float LineHeight = 20;

    private float preferredHeight;

    public int Characters { get; set; }
    public float MinWidth => 0;
    public float PreferredWidth => Characters * CharWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => LineHeight;
    public float PreferredHeight => preferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical()
    {
        var width = Rect.Width;
        var lines = width <= 0 ? Characters : (int)MathF.Ceiling(Characters * CharWidth / width);
        preferredHeight = Math.Max(1, lines) * LineHeight;
    }
}
