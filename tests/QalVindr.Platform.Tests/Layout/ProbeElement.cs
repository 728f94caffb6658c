using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Layout;

/// <summary>
/// A layout element that counts how often it was measured along each axis. Its preferred height is the one set,
/// or wraps like text at the current width when <see cref="Characters"/> is set; setting either marks it dirty
/// as a label does.
/// </summary>
internal sealed class ProbeElement : Component, ILayoutElement
{
    private float preferredHeight = 20;
    private int characters;

    public int HorizontalMeasures { get; private set; }
    public int VerticalMeasures { get; private set; }

    /// <summary>Asks for its own measure again while being measured, so that the layout never settles.</summary>
    public bool Restless { get; set; }

    public float Height
    {
        get => preferredHeight;
        set
        {
            preferredHeight = value;
            Scene?.Layout.MarkDirty(Owner);
        }
    }

    /// <summary>Characters 10 units wide, 20 high per line, wrapped at the object's width (0: a fixed height).</summary>
    public int Characters
    {
        get => characters;
        set
        {
            characters = value;
            Scene?.Layout.MarkDirty(Owner);
        }
    }

    public float MinWidth => 0;
    public float PreferredWidth => 100;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight { get; private set; }
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() => HorizontalMeasures++;

    public void CalculateLayoutInputVertical()
    {
        VerticalMeasures++;
        var width = Rect.Width;
        PreferredHeight = characters == 0 || width <= 0 ? preferredHeight : MathF.Ceiling(characters * 10 / width) * 20;
        if (Restless)
            Scene?.Layout.MarkDirty(Owner);
    }

    public void ResetCounts() => HorizontalMeasures = VerticalMeasures = 0;
}
