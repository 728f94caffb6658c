namespace QalVindr.Platform.Layout;

/// <summary>
/// Flows its children from the top into one column, or into two once the object is at least
/// <see cref="TwoColumnsFrom"/> wide: each child goes under the column that is shorter so far, so that the
/// columns end at about the same height. Columns are at most <see cref="MaxColumnWidth"/> wide and centred;
/// children take the column's width and their preferred heights. It reports the taller column as its height.
/// </summary>
public sealed class ColumnFlow : LayoutGroup
{
    private float spacing;
    private float columnGap;
    private float twoColumnsFrom = float.PositiveInfinity;
    private float maxColumnWidth = float.PositiveInfinity;
    private readonly List<(float X, float Y, float Height)> places = [];

    /// <summary>Space between two children of a column.</summary>
    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Space between the two columns.</summary>
    public float ColumnGap { get => columnGap; set => Set(ref columnGap, value); }

    /// <summary>The object's width from which its children flow in two columns.</summary>
    public float TwoColumnsFrom { get => twoColumnsFrom; set => Set(ref twoColumnsFrom, value); }

    public float MaxColumnWidth { get => maxColumnWidth; set => Set(ref maxColumnWidth, value); }

    /// <summary>The number of columns at the object's current width.</summary>
    public int Columns => Rect.Width >= twoColumnsFrom ? 2 : 1;

    /// <summary>The width of one column at the object's current width.</summary>
    public float ColumnWidth
    {
        get
        {
            var columns = Columns;
            var free = Rect.Width - Padding.Horizontal - columnGap * (columns - 1);
            return MathF.Max(0, MathF.Min(maxColumnWidth, free / columns));
        }
    }

    public override void CalculateLayoutInputVertical()
    {
        var height = Flow();
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Widths first, so that the children's own layouts measure their heights at the column's width.
        var width = ColumnWidth;
        foreach (var child in LaidOutChildren)
            SetChildAlongAxis(child, 0, Padding.Left, width);
    }

    public override void SetLayoutVertical()
    {
        Flow();
        var width = ColumnWidth;
        for (int i = 0; i < LaidOutChildren.Count; i++)
        {
            var (x, y, height) = places[i];
            SetChildAlongAxis(LaidOutChildren[i], 0, x, width);
            SetChildAlongAxis(LaidOutChildren[i], 1, y, height);
        }
    }

    // Places every child and answers the height the flow needs, padding included.
    private float Flow()
    {
        places.Clear();
        var columns = Columns;
        var width = ColumnWidth;
        var used = width * columns + columnGap * (columns - 1);
        var left = Padding.Left + MathF.Max(0, Rect.Width - Padding.Horizontal - used) / 2;
        Span<float> bottoms = stackalloc float[2];
        Span<bool> started = stackalloc bool[2];
        foreach (var child in LaidOutChildren)
        {
            int column = columns == 2 && bottoms[1] < bottoms[0] ? 1 : 0;
            var y = bottoms[column] + (started[column] ? spacing : 0);
            var height = LayoutUtility.GetPreferredSize(child, 1);
            places.Add((left + column * (width + columnGap), Padding.Top + y, height));
            bottoms[column] = y + height;
            started[column] = true;
        }
        return Padding.Vertical + MathF.Max(bottoms[0], bottoms[1]);
    }
}
