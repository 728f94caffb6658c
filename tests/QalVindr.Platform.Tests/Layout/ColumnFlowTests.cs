/*
 * Checks where ColumnFlow places children of given heights, in one column or two depending on its
 * width, and how GridLayout can widen its cells to fill a row. Flow builds a scene and steps it
 * once, so its callers get finished placements; a later change of the canvas needs another step.
 * Placements lists left, top, width and height for each child.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class ColumnFlowTests
{
    // Four children 100, 50, 30 and 40 high in a flow with 10 padding, spacing 5 and a gap of 20 between columns.
    private static (Scene Scene, UIObject Flow) Flow(float width)
    {
        var scene = new Scene(new Vector2(width, 800));
        var flow = scene.CreateObject("flow");
        flow.Rect.SetPreset(LayoutPreset.TopWide);
        flow.AddComponent(new ColumnFlow
        {
            Padding = new LayoutPadding(10, 10, 10, 10),
            Spacing = 5,
            ColumnGap = 20,
            TwoColumnsFrom = 1000,
            MaxColumnWidth = 400,
        });
        flow.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        // The child's own size of 10 by 10 does not survive: its height comes from what the
        // FakeElement reports and its width from the column.
        foreach (var h in new[] { 100f, 50, 30, 40 })
            Child(flow, "h" + h, 10, 10).AddComponent(new FakeElement { PreferredHeight = h });
        scene.Step(1 / 60f);
        return (scene, flow);
    }

    [Fact]
    public void A_narrow_flow_is_one_centred_column_in_order()
    {
        var (_, flow) = Flow(600);

        // The width is capped at 400, so the left edge is (600 - 400) / 2 = 100. The height of 255
        // is 220 of children, 15 of spacing and 20 of padding.
        Assert.Equal("100,10,400,100;100,115,400,50;100,170,400,30;100,205,400,40", Placements(flow));
        Assert.Equal(255, flow.Rect.Height, 2);
    }

    [Fact]
    public void A_wide_flow_puts_each_child_under_the_shorter_column()
    {
        // The 100 goes left and ends at 110. The 50 goes right and ends at 60, so the 30 follows
        // it at 65, and the 40 at 100 because 95 is still above 110. The right column ends at 140,
        // and padding makes 150.
        var (_, flow) = Flow(1200);

        // Columns of 400 with a gap of 20 are centred: (1200 - 820) / 2 = 190 from the left.
        Assert.Equal("190,10,400,100;610,10,400,50;610,65,400,30;610,100,400,40", Placements(flow));
        Assert.Equal(150, flow.Rect.Height, 2);
    }

    [Fact]
    public void Widening_the_canvas_turns_one_column_into_two_in_the_next_frame()
    {
        var (scene, flow) = Flow(600);
        scene.CanvasSize = new Vector2(1200, 800);
        scene.Step(1 / 60f);

        Assert.Equal(new[] { 190f, 610f }, flow.Children.Select(c => Placement(c).Left).Distinct());
    }

    [Fact]
    public void A_grid_that_fits_its_cells_shares_its_width_among_its_columns()
    {
        var scene = NewScene();
        var grid = Box(scene, "grid", 300, 100);
        grid.AddComponent(new GridLayout { CellSize = new Vector2(50, 20), Spacing = new Vector2(10, 5), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 2, FitCellWidth = true });
        for (int i = 0; i < 3; i++)
            Child(grid, "c" + i, 1, 1);
        scene.Step(1 / 60f);

        // Each cell is (300 - 10) / 2 = 145 wide instead of 50, while the height stays 20. The
        // third child starts the second row at 20 + 5 = 25.
        Assert.Equal("0,0,145,20;155,0,145,20;0,25,145,20", Placements(grid));
    }
}
