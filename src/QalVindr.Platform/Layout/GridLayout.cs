using System.Numerics;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Places the children in cells of <see cref="CellSize"/>, filling rows from the upper left, left to right. The number of columns (or rows) is fixed by <see cref="Constraint"/>, or as many as
/// fit the width. It reports the size that its rows and columns need as its own.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }

    /// <summary>
    /// With a fixed number of columns: the cells share the object's width (less padding and spacing) instead of
    /// keeping the width of <see cref="CellSize"/>.
    /// </summary>
    public bool FitCellWidth { get => fitCellWidth; set => Set(ref fitCellWidth, value); }

    private bool fitCellWidth;

    // The width of one cell as laid out.
    private float CellWidth => fitCellWidth && constraint == GridConstraint.FixedColumnCount
        ? MathF.Max(0, (Rect.Size.X - Padding.Horizontal - spacing.X * (constraintCount - 1)) / constraintCount)
        : cellSize.X;

    /// <summary>
    /// For a list that creates only the cells in view: how many cells the grid stands for (it reports the size
    /// they need), or -1 to stand for its children only.
    /// </summary>
    public int VirtualCellCount { get => virtualCellCount; set => Set(ref virtualCellCount, Math.Max(-1, value)); }

    private int virtualCellCount = -1;

    /// <summary>With <see cref="VirtualCellCount"/> set: the cell of the first laid-out child; the others follow it.</summary>
    public int FirstCellIndex { get => firstCellIndex; set => Set(ref firstCellIndex, Math.Max(0, value)); }

    private int firstCellIndex;

    // The number of cells the grid's size is worked out for.
    private int CellCount => virtualCellCount >= 0 ? Math.Max(virtualCellCount, LaidOutChildren.Count) : LaidOutChildren.Count;

    // The cell that laid-out child i occupies.
    private int CellOf(int child) => virtualCellCount >= 0 ? firstCellIndex + child : child;

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = CellCount;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        if (fitCellWidth && constraint == GridConstraint.FixedColumnCount)
        {
            // Cells that share whatever width the grid gets ask for none of their own: measuring them by the
            // grid's current width would keep a grid from ever getting narrower.
            var fixedPart = Padding.Horizontal + spacing.X * (constraintCount - 1);
            SetLayoutInputForAxis(fixedPart, fixedPart, -1, 0);
            return;
        }
        SetLayoutInputForAxis(
            Span(0, minColumns),
            Span(0, preferredColumns),
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = CellCount;
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                var columns = ColumnsThatFit(Rect.Size.X);
                rows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        var space = Span(1, rows);
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes first, so that children's own layouts see their cell width in the vertical pass.
        foreach (var child in LaidOutChildren)
            SetChildAlongAxis(child, 0, 0, CellWidth);
    }

    public override void SetLayoutVertical() => PlaceCells();

    /// <summary>Padding plus <paramref name="cells"/> cells and the spacing between them along an axis.</summary>
    private float Span(int axis, int cells)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var cell = axis == 0 ? CellWidth : cellSize.Y;
        var gap = axis == 0 ? spacing.X : spacing.Y;
        return padding + (cell + gap) * cells - gap;
    }

    private int ColumnsThatFit(float width) =>
        cellSize.X + spacing.X <= 0
            ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));

    private int RowsThatFit(float height) =>
        cellSize.Y + spacing.Y <= 0
            ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));

    private void PlaceCells()
    {
        if (LaidOutChildren.Count == 0)
            return;
        var count = Math.Max(CellCount, CellOf(LaidOutChildren.Count - 1) + 1);
        var size = Rect.Size;
        int cellsX = 1, cellsY = 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = constraintCount;
                if (count > cellsX)
                    cellsY = (count + cellsX - 1) / cellsX;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = constraintCount;
                if (count > cellsY)
                    cellsX = (count + cellsY - 1) / cellsY;
                break;
            default:
                cellsX = ColumnsThatFit(size.X);
                cellsY = RowsThatFit(size.Y);
                break;
        }

        // Cells fill rows from the upper left, left to right.
        int perLine = cellsX;
        int actualX = Math.Clamp(cellsX, 1, count);
        int actualY = Math.Clamp(cellsY, 1, (count + perLine - 1) / perLine);

        var cellWidth = CellWidth;
        var required = new Vector2(
            actualX * cellWidth + (actualX - 1) * spacing.X,
            actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int child = 0; child < LaidOutChildren.Count; child++)
        {
            int i = CellOf(child);
            int x = i % perLine;
            int y = i / perLine;
            SetChildAlongAxis(LaidOutChildren[child], 0, start.X + (cellWidth + spacing.X) * x, cellWidth);
            SetChildAlongAxis(LaidOutChildren[child], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
