/*
 * Checks where GridLayout puts its cells, which preferred size it reports, and how it works with
 * fitters and outer layouts. Each test builds a small tree through LayoutFixture, runs the layout
 * once, by a scene step or an immediate rebuild, and then reads placements back as offsets from
 * the parent's top-left corner.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class GridLayoutTests
{
    // Five 50 x 40 cells with spacing 10 x 20 and padding 5 in a 300 x 300 rectangle.
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, "5,5", "65,5", "5,125", 120, 170)]
    [InlineData(GridConstraint.FixedRowCount, 2, "5,5", "65,5", "65,65", 180, 110)]
    [InlineData(GridConstraint.Flexible, 0, "5,5", "65,5", "245,5", 180, 50)]
    public void Places_cells_by_the_constraint_and_reports_its_rows_and_columns(
        GridConstraint constraint, int count, string first, string second, string last, float preferredWidth, float preferredHeight)
    {
        var scene = NewScene();
        var grid = Box(scene, "grid", 300, 300);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(50, 40);
        layout.Spacing = new Vector2(10, 20);
        layout.Padding = LayoutPadding.All(5);
        layout.Constraint = constraint;
        // The Flexible case passes 0, which leaves ConstraintCount at its default.
        if (count > 0)
            layout.ConstraintCount = count;
        for (int i = 0; i < 5; i++)
            Child(grid, $"cell{i}", 10, 10);

        scene.Step(1 / 60f);

        string At(int i)
        {
            var p = Placement(grid.Children[i]);
            // The children are created 10 x 10, so this also shows that the grid imposes CellSize
            // on them.
            Assert.Equal((50f, 40f), (p.Width, p.Height));
            return $"{p.Left},{p.Top}";
        }
        Assert.Equal(first, At(0));
        Assert.Equal(second, At(1));
        // Cells repeat every 60 units both ways (50 + 10 and 40 + 20). With two columns, cell 4 is
        // in the third row, at 5 + 2 * 60 = 125. With two rows, five cells need three columns, so
        // it is second in the second row. Flexible fits five columns into 300, putting it at 5 + 4
        // * 60 = 245.
        Assert.Equal(last, At(4));
        // Two columns report 10 + 2 * 50 + 10 = 120. The other two cases report three columns, 10
        // + 3 * 50 + 2 * 10 = 180, although the flexible grid places five across.
        Assert.Equal(preferredWidth, LayoutUtility.GetPreferredWidth(grid));
        Assert.Equal(preferredHeight, LayoutUtility.GetPreferredHeight(grid));
    }

    [Fact]
    public void Centred_cells_share_the_free_space()
    {
        var scene = NewScene();
        var grid = Box(scene, "grid", 300, 100);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(50, 40);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        Child(grid, "a", 10, 10);
        Child(grid, "b", 10, 10);

        scene.Step(1 / 60f);

        // The block of two cells is 100 x 40, so half the free space is (300 - 100) / 2 = 100 on
        // the left and (100 - 40) / 2 = 30 on top.
        Assert.Equal("100,30,50,40;150,30,50,40", Placements(grid));
    }

    [Fact]
    public void A_group_of_rows_fits_its_height_at_once_when_rebuilt_immediately()
    {
        // A group: a vertical layout over a title and a row container whose fitter takes the grid's height.
        var scene = NewScene();
        var group = Box(scene, "group", 300, 10);
        var column = group.AddComponent<VerticalLayout>();
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.ChildForceExpandHeight = false;
        group.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(group, "title", 300, 10).AddComponent<FakeElement>().PreferredHeight = 30;
        var rows = Child(group, "rows", 300, 10);
        var grid = rows.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 5; i++)
            Child(rows, $"row{i}", 10, 10);

        // No frame is stepped, so the grid's height has to reach its own fitter, the column and
        // the group's fitter within this one call.
        scene.Layout.RebuildImmediate(group);

        // Five cells in two columns make three rows of 50, which is 150. Below the 30 high title
        // that brings the group to 180.
        Assert.Equal(150, rows.Rect.Height);
        Assert.Equal(30, Placement(rows).Top);
        Assert.Equal(180, group.Rect.Height);
    }
    // A one-column list standing for 1,000 rows of 50 (spacing 10) that holds only the three from row 400.
    [Theory]
    [InlineData(400, "0,24000;0,24060;0,24120")]
    [InlineData(0, "0,0;0,60;0,120")]
    public void A_virtual_grid_reports_every_cell_and_places_its_children_from_the_first_cell(int firstCell, string expected)
    {
        var scene = NewScene();
        var rows = Box(scene, "rows", 300, 10);
        var grid = rows.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 50);
        grid.Spacing = new Vector2(0, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        // The reported size follows this count and not the three children, while FirstCellIndex
        // says which cell the first child takes.
        grid.VirtualCellCount = 1000;
        grid.FirstCellIndex = firstCell;
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
            Child(rows, $"row{i}", 10, 10);

        scene.Step(1 / 60f);

        // 1,000 rows of 50 with 999 gaps of 10: the last row has no gap after it.
        Assert.Equal(1000 * 60 - 10, rows.Rect.Height);
        // Rows are 60 apart, so a first cell of 400 starts at 400 * 60 = 24000 and its siblings
        // follow at 24060 and 24120.
        Assert.Equal(expected, string.Join(";", rows.Children.Select(r => $"{Placement(r).Left},{Placement(r).Top}")));
    }
}
