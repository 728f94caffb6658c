/*
 * Checks that ColumnStack places its active children one below another, gives its own object their
 * total height, and stacks again when something it depends on changes. Stack builds the common
 * arrangement and steps it once; a test then alters it and either steps the scene or calls
 * SetLayoutVertical directly. Expected heights are the label's PreferredHeight, which is measured
 * and not fixed, plus known numbers: 60 for the row and 10 for the spacer make the 70 seen
 * throughout.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class ColumnStackTests
{
    // A 300-wide stack with its origin at its top edge holding: a label, a 40 high row whose child is 60 high,
    // a hidden 100 high box, and a 10 high spacer.
    private static (Scene Scene, UIObject Stack, Label Label, UIObject Row) Stack()
    {
        var scene = NewScene();
        var stack = Box(scene, "stack", 300, 0);
        stack.Rect.Pivot = new Vector2(0.5f, 1);
        stack.AddComponent<ColumnStack>();
        // The title starts with height 0, so whatever height it has later comes from its label.
        var title = TopChild(stack, "title", 0);
        var label = title.AddComponent<Label>();
        label.FontSize = 20;
        label.Wrap = true;
        label.Text = "Title";
        var row = TopChild(stack, "row", 40);
        TopChild(row, "inner", 60);
        // The hidden child still counts in Children: it is at index 2 and the spacer at 3, which
        // later tests rely on.
        TopChild(stack, "hidden", 100).SetActive(false);
        TopChild(stack, "spacer", 10);
        scene.Step(1 / 60f);
        return (scene, stack, label, row);
    }

    /// <summary>
    /// Anchors on both top corners stretch the child across its parent, so a SizeDelta.X of 0 means
    /// the full width and SizeDelta.Y is the height itself. The pivot at the top makes the child
    /// grow downwards.
    /// </summary>
    private static UIObject TopChild(UIObject parent, string name, float height)
    {
        var o = new UIObject(name);
        o.SetParent(parent);
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        o.Rect.Pivot = new Vector2(0.5f, 1);
        o.Rect.SizeDelta = new Vector2(0, height);
        return o;
    }

    [Fact]
    public void Stacks_labels_at_their_height_and_rows_at_their_tallest_child()
    {
        var (_, stack, label, _) = Stack();
        var line = MathF.Round(label.PreferredHeight, 2);
        Assert.True(line > 0);

        // The row keeps its height of 40, but its child reaches down to 60, so the spacer starts
        // at line + 60. The hidden box takes no room and is filtered out.
        Assert.Equal($"0,0,300,{line};0,{line},300,40;0,{line + 60},300,10", string.Join(";", stack.Children.Where(c => c.ActiveSelf).Select(c =>
        {
            var (l, t, w, h) = Placement(c);
            return $"{l},{t},{w},{h}";
        })));
        Assert.Equal(label.PreferredHeight + 70, stack.Rect.Height, 3);
        Assert.Equal(label.PreferredHeight + 70, LayoutUtility.GetPreferredHeight(stack), 3);
    }

    [Theory]
    [InlineData("grandchild")]
    [InlineData("show")]
    [InlineData("text")]
    public void Stacks_again_when_a_child_or_its_children_change(string change)
    {
        var (scene, stack, label, row) = Stack();
        var line = label.PreferredHeight;
        float expected;
        switch (change)
        {
            case "grandchild":
                // The inner box grows from 60 to 90, so the total is the line plus 90 and the
                // spacer's 10. The row itself is not touched; the stack has to notice a change one
                // level further down.
                row.Children[0].Rect.SizeDelta = new Vector2(0, 90);
                expected = line + 100;
                break;
            case "show":
                stack.Children[2].SetActive(true);
                // The box of 100 now takes part: 60 + 100 + 10 = 170.
                expected = line + 170;
                break;
            default:
                label.Text = "A title long enough to wrap over more than one line in a stack this narrow.";
                // The label measures its new text when asked, so the expected height is known
                // before the stack has been laid out again.
                expected = label.PreferredHeight + 70;
                Assert.True(label.PreferredHeight > line);
                break;
        }

        // The change alone must have queued layout work, without any call from the test.
        Assert.NotEqual(0, scene.Layout.PendingCount);
        scene.Step(1 / 60f);

        Assert.Equal(expected, stack.Rect.Height, 3);
        // The spacer is last and 10 high, so its top is the total less 10.
        Assert.Equal(expected - 10, Placement(stack.Children[3]).Top, 1);
    }

    [Fact]
    public void A_stack_inside_a_stack_is_stacked_first()
    {
        var (scene, stack, label, _) = Stack();
        var inner = TopChild(stack, "inner", 0);
        inner.AddComponent<ColumnStack>();
        TopChild(inner, "a", 15);
        TopChild(inner, "b", 25);
        // One step must settle both stacks. The inner one starts at height 0 and reaches 15 + 25 =
        // 40 only by its own stacking; had the outer one gone first, it would miss those 40 in its
        // 70 + 40 = 110.
        scene.Step(1 / 60f);

        Assert.Equal(40, inner.Rect.Height);
        Assert.Equal(15, Placement(inner.Children[1]).Top);
        Assert.Equal(label.PreferredHeight + 110, stack.Rect.Height, 3);
    }

    [Fact]
    public void A_child_that_reports_its_height_is_stacked_at_it_and_padding_frames_the_stack()
    {
        var (scene, stack, label, _) = Stack();
        stack.GetComponent<ColumnStack>()!.Padding = new LayoutPadding(0, 0, 5, 50);
        var block = TopChild(stack, "block", 10);
        // The block is 10 high but reports 33, so the two heights can be told apart in the
        // positions below.
        var element = (FakeElement)block.AddComponent(new FakeElement { PreferredHeight = 33 });
        var after = TopChild(stack, "after", 7);
        scene.Step(1 / 60f);

        var line = label.PreferredHeight;
        Assert.Equal(5, Placement(stack.Children[0]).Top, 3);
        Assert.Equal(5 + line + 70, Placement(block).Top, 1);
        Assert.Equal(5 + line + 70 + 33, Placement(after).Top, 1);
        // StackedHeight leaves the padding out; the height of the rectangle adds the 5 above and
        // the 50 below.
        Assert.Equal(line + 70 + 33 + 7, stack.GetComponent<ColumnStack>()!.StackedHeight, 3);
        Assert.Equal(5 + line + 70 + 33 + 7 + 50, stack.Rect.Height, 3);
        // The block keeps its own rectangle: only its place follows the height it reports.
        Assert.Equal(10, block.Rect.Height, 3);

        // A negative height counts as no report, so the block takes up its own 10 again. The
        // direct call stacks at once, without a step.
        element.PreferredHeight = -1;
        stack.GetComponent<ColumnStack>()!.SetLayoutVertical();
        Assert.Equal(5 + line + 70 + 10, Placement(after).Top, 1);
    }

    [Fact]
    public void A_new_width_stacks_wrapped_text_again_in_the_same_layout_phase()
    {
        var (scene, stack, label, _) = Stack();
        label.Text = "A title long enough to wrap over more than one line in a stack this narrow.";
        scene.Step(1 / 60f);
        var narrow = stack.Rect.Height;

        stack.Rect.SizeDelta = new Vector2(900, stack.Rect.SizeDelta.Y);
        // A single step has to carry the whole chain: the new width changes how the text wraps,
        // that changes the label's height, and that changes the stack's.
        scene.Step(1 / 60f);

        Assert.True(stack.Rect.Height < narrow);
        Assert.Equal(label.PreferredHeight + 70, stack.Rect.Height, 3);
    }

    [Fact]
    public void A_layout_element_added_or_switched_off_after_a_stacking_counts_at_the_next()
    {
        var (scene, stack, label, row) = Stack();
        var column = stack.GetComponent<ColumnStack>()!;
        var spacer = stack.Children[3];
        var line = label.PreferredHeight;

        // The reported 5 takes precedence over the row's child of 60, even though the element was
        // added after the row had been stacked once.
        var element = row.AddComponent(new FakeElement { PreferredHeight = 5 });
        column.SetLayoutVertical();
        Assert.Equal(line + 5, Placement(spacer).Top, 1);

        // A disabled element no longer counts, so the row is measured by its child again and the
        // spacer returns to line + 60.
        element.Enabled = false;
        column.SetLayoutVertical();
        Assert.Equal(line + 60, Placement(spacer).Top, 1);
    }
}
