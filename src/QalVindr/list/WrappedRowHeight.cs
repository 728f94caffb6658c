using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.list;

/// <summary>
/// Tells the list's layout how tall a question row wants to be: its title's wrapped lines with padding above and
/// below, never less than a one-line row, so that a long title keeps its size and the row grows.
/// </summary>
public sealed class WrappedRowHeight : Component, ILayoutElement
{
    public Label? title;

    /// <summary>The height of a row whose title takes one line.</summary>
    public float minHeight = 52;

    /// <summary>The room above and below the title, together.</summary>
    public float padding = 20;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => -1;

    public float PreferredWidth => -1;

    public float FlexibleWidth => -1;

    public float MinHeight => minHeight;

    public float PreferredHeight => title is { IsDestroyed: false } t ? MathF.Max(minHeight, MathF.Ceiling(t.PreferredHeight) + padding) : minHeight;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 1;
}
