/*
 * Reports whatever sizes a test assigns, so expected placements follow from plain numbers. Sizes
 * start at -1, below any real size, so a test sets just those it needs.
 */
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Layout;

/// <summary>A layout element with fixed sizes that counts how often layouts asked it.</summary>
internal sealed class FakeElement : Component, ILayoutElement
{
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; }
    public int HorizontalCalls { get; private set; }

    /// <summary>
    /// Counting one axis is enough to tell whether a rebuild reached this element.
    /// </summary>
    public void CalculateLayoutInputHorizontal() => HorizontalCalls++;

    public void CalculateLayoutInputVertical() { }
}
