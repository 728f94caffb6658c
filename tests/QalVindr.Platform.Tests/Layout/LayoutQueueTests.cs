/*
 * Checks when layout work is queued, how much of it runs and where a rebuild starts. Changes to
 * the tree only mark layouts dirty; the next scene step, or RebuildImmediate, does the work. The
 * tests therefore settle a scene first, make one kind of change, and look at the queue's pending
 * count, at placements, or at how often a FakeElement was asked for its sizes.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class LayoutQueueTests
{
    // A 200 x 400 column stacking its children at their own heights with no spacing.
    private static (Scene Scene, UIObject Column) Column(params float[] heights)
    {
        var scene = NewScene();
        var column = Box(scene, "column", 200, 400);
        var layout = column.AddComponent<VerticalLayout>();
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (int i = 0; i < heights.Length; i++)
            Child(column, $"c{i}", 50, heights[i]);
        // Settles the new column, so that what a test finds pending or moved afterwards comes from
        // its own change.
        scene.Step(1 / 60f);
        return (scene, column);
    }

    private static float Top(UIObject child) => Placement(child).Top;

    [Theory]
    [InlineData("resize")]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("deactivate")]
    [InlineData("reorder")]
    public void A_change_among_the_children_is_laid_out_in_the_next_layout_phase(string change)
    {
        var (scene, column) = Column(10, 20, 30);
        var last = column.Children[2];
        float expected;
        // The last child starts below 10 + 20 = 30. Growing the first to 15 gives 35, a new 5 high
        // child in front gives 35, removing the first leaves 20, hiding the second leaves 10, and
        // moving the last to the front gives 0.
        switch (change)
        {
            case "resize":
                column.Children[0].Rect.SizeDelta = new Vector2(50, 15);
                expected = 35;
                break;
            case "add":
                var added = new UIObject("added");
                added.SetParent(column);
                // Appended at the end, the new child would leave the last one where it is and the
                // case would show nothing.
                added.SetSiblingIndex(0);
                added.Rect.SizeDelta = new Vector2(50, 5);
                expected = 35;
                break;
            case "remove":
                column.Children[0].Destroy();
                expected = 20;
                break;
            case "deactivate":
                column.Children[1].SetActive(false);
                expected = 10;
                break;
            default:
                last.SetSiblingIndex(0);
                expected = 0;
                break;
        }

        // The old position together with a non-empty queue shows that the change was noted but not
        // yet laid out.
        Assert.Equal(30, Top(last));
        Assert.NotEqual(0, scene.Layout.PendingCount);
        scene.Step(1 / 60f);
        Assert.Equal(expected, Top(last));
        Assert.Equal(0, scene.Layout.PendingCount);
    }

    [Fact]
    public void An_immediate_rebuild_gives_the_sizes_without_waiting_for_the_frame()
    {
        var (scene, column) = Column(10, 20, 30);
        column.Children[0].Rect.SizeDelta = new Vector2(50, 40);

        scene.Layout.RebuildImmediate(column);

        // The first child is now 40 high, so the third starts at 40 + 20 = 60 and the column
        // reports 40 + 20 + 30 = 90.
        Assert.Equal(60, Top(column.Children[2]));
        Assert.Equal(90, LayoutUtility.GetPreferredHeight(column));
    }

    [Fact]
    public void Many_changes_in_a_frame_rebuild_once_and_a_quiet_frame_not_at_all()
    {
        var (scene, column) = Column(10, 20);
        var element = column.Children[0].AddComponent<FakeElement>();
        // Lets the layout take in the added element before the baseline count is read, so that its
        // first measure is not mistaken for the effect of the later changes.
        scene.Step(1 / 60f);
        var calls = element.HorizontalCalls;

        column.Children[0].Rect.SizeDelta = new Vector2(50, 11);
        column.Children[1].Rect.SizeDelta = new Vector2(50, 12);
        // Together with the two resizes this asks for the same column three times, yet one measure
        // is expected.
        scene.Layout.MarkDirty(column);
        scene.Step(1 / 60f);
        Assert.Equal(calls + 1, element.HorizontalCalls);

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(calls + 1, element.HorizontalCalls);
    }

    [Fact]
    public void Moving_a_laid_out_object_does_not_lay_it_out_again()
    {
        var (scene, column) = Column(10, 20);
        var element = column.Children[0].AddComponent<FakeElement>();
        scene.Step(1 / 60f);
        var calls = element.HorizontalCalls;

        // Only the position changes. The column keeps its size, so nothing its children's
        // placement depends on is different.
        column.Rect.AnchoredPosition = new Vector2(0, 120);
        scene.Step(1 / 60f);

        Assert.Equal(calls, element.HorizontalCalls);
    }

    [Fact]
    public void A_change_deep_inside_rebuilds_from_the_outermost_layout()
    {
        var scene = NewScene();
        var outer = Box(scene, "outer", 200, 600);
        var outerLayout = outer.AddComponent<VerticalLayout>();
        // The outer layout sets the inner object's height from what the inner layout reports, so a
        // rebuild starting at the inner layout could not resize it or move the object below.
        outerLayout.ControlChildHeight = true;
        outerLayout.ChildForceExpandHeight = false;
        var inner = Child(outer, "inner", 200, 10);
        var innerLayout = inner.AddComponent<VerticalLayout>();
        innerLayout.ChildForceExpandHeight = false;
        var leaf = Child(inner, "leaf", 50, 30);
        var below = Child(outer, "below", 50, 10);
        below.AddComponent<FakeElement>().PreferredHeight = 10;
        scene.Step(1 / 60f);
        Assert.Equal(30, Top(below));

        // The leaf sits two levels down. Its new height of 70 has to pass through the inner
        // layout's report to the outer one, which then places the next object at 70.
        leaf.Rect.SizeDelta = new Vector2(50, 70);
        scene.Step(1 / 60f);

        Assert.Equal(70, inner.Rect.Height);
        Assert.Equal(70, Top(below));
    }

    [Fact]
    public void A_layout_resized_by_its_parent_is_laid_out_again()
    {
        var scene = NewScene();
        var frame = Box(scene, "frame", 300, 300);
        var column = new UIObject("column");
        column.SetParent(frame);
        // Stretching ties the column's size to the frame, so resizing the frame changes the column
        // without any of its own properties being set.
        column.Rect.Stretch();
        var layout = column.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        var child = Child(column, "child", 10, 10);
        scene.Step(1 / 60f);
        Assert.Equal(300, child.Rect.Width);

        frame.Rect.SizeDelta = new Vector2(180, 300);
        scene.Step(1 / 60f);

        Assert.Equal(180, child.Rect.Width);
    }

    [Fact]
    public void Marking_an_object_outside_any_layout_queues_nothing()
    {
        var scene = NewScene();
        var plain = Box(scene, "plain", 10, 10);
        Child(plain, "child", 5, 5).Rect.SizeDelta = new Vector2(6, 6);

        scene.Layout.MarkDirty(plain);

        // Read without a step in between, so zero means that nothing was queued, not that a frame
        // has already worked the queue off.
        Assert.Equal(0, scene.Layout.PendingCount);
    }
}
