/*
 * Checks how VerticalLayout sizes, places and counts its children, and how LayoutUtility chooses a
 * value when one object has several layout elements. Column prepares a shared arrangement with
 * forced expansion off and does not step it, so each test can change settings first. The tests
 * then step the scene and compare placements with sums worked out from padding, spacing and child
 * sizes.
 */
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class VerticalLayoutTests
{
    // A 200 x 410 column, padding left 10, right 20, top 30, bottom 40, spacing 5, and three children whose own
    // sizes (50x60, 80x70, 40x20) differ from the preferred sizes their elements report (60x50, 90x30, 30x10).
    private static (Scene Scene, UIObject Column, VerticalLayout Layout) Column()
    {
        var scene = NewScene();
        var column = Box(scene, "column", 200, 410);
        var layout = column.AddComponent<VerticalLayout>();
        layout.Padding = new LayoutPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        (float W, float H, float PW, float PH)[] sizes = [(50, 60, 60, 50), (80, 70, 90, 30), (40, 20, 30, 10)];
        foreach (var (w, h, pw, ph) in sizes)
        {
            // A child's own size and its reported size differ on both axes, so a placement shows
            // which of them the layout used.
            var e = Child(column, $"c{w}", w, h).AddComponent<FakeElement>();
            e.PreferredWidth = pw;
            e.PreferredHeight = ph;
        }
        return (scene, column, layout);
    }

    [Theory]
    [InlineData(false, false, false, false, "10,30,50,60;10,95,80,70;10,170,40,20", 110, 230)]
    [InlineData(true, true, false, false, "10,30,60,50;10,85,90,30;10,120,30,10", 120, 170)]
    [InlineData(true, true, true, true, "10,30,170,130;10,165,170,110;10,280,170,90", 120, 170)]
    [InlineData(false, false, true, true, "10,30,50,60;10,155,80,70;10,290,40,20", 110, 230)]
    [InlineData(true, false, false, false, "10,30,60,60;10,95,90,70;10,170,30,20", 120, 230)]
    public void Places_children_and_reports_its_size(
        bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight,
        string expected, float preferredWidth, float preferredHeight)
    {
        var (scene, column, layout) = Column();
        layout.ControlChildWidth = controlWidth;
        layout.ControlChildHeight = controlHeight;
        layout.ChildForceExpandWidth = expandWidth;
        layout.ChildForceExpandHeight = expandHeight;

        scene.Step(1 / 60f);

        // Uncontrolled children keep their sizes and stack at 30, 30 + 60 + 5 = 95 and 95 + 70 + 5
        // = 170. With control and expansion on, the 410 - 170 = 240 left over gives each child 80
        // more, so 50 becomes 130. With expansion alone the children keep their sizes but each
        // slot grows by 180 / 3 = 60, so the second starts at 30 + 120 + 5 = 155.
        Assert.Equal(expected, Placements(column));
        // The width is the widest child plus padding, 80 + 30 = 110 by own sizes or 90 + 30 = 120
        // by preferred ones. Heights add padding 70 and two gaps of 5 to the children, giving 230
        // or 170. Forced expansion does not change either value.
        Assert.Equal(preferredWidth, LayoutUtility.GetPreferredWidth(column));
        Assert.Equal(preferredHeight, LayoutUtility.GetPreferredHeight(column));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, "10,30,50,60;10,95,80,70;10,170,40,20")]
    [InlineData(TextAlignment.MiddleCenter, "70,120,50,60;55,185,80,70;75,260,40,20")]
    [InlineData(TextAlignment.MiddleCenterGlyphs, "70,120,50,60;55,185,80,70;75,260,40,20")]
    [InlineData(TextAlignment.LowerRight, "130,210,50,60;100,275,80,70;140,350,40,20")]
    public void Child_alignment_places_the_stack_in_the_free_space(TextAlignment alignment, string expected)
    {
        var (scene, column, layout) = Column();
        layout.ChildAlignment = alignment;

        scene.Step(1 / 60f);

        // The stack leaves 180 free in height, so it moves down by 90 when centred and by 180 when
        // at the bottom. Across, each child is aligned by itself: the 50 wide one has 120 free and
        // starts at 10 + 60 = 70 or 10 + 120 = 130.
        Assert.Equal(expected, Placements(column));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("ignore layout")]
    public void A_child_out_of_the_layout_is_neither_placed_nor_counted(string how)
    {
        var (scene, column, _) = Column();
        var middle = column.Children[1];
        // Taken before the first step, so the later comparison shows that the layout never touched
        // this child.
        var before = Placement(middle);
        if (how == "inactive")
            middle.SetActive(false);
        else
            middle.AddComponent<LayoutElement>().IgnoreLayout = true;

        scene.Step(1 / 60f);

        // The third child moves up to where the second would have been, 30 + 60 + 5 = 95.
        Assert.Equal((10f, 95f), (Placement(column.Children[2]).Left, Placement(column.Children[2]).Top));
        Assert.Equal(before, Placement(middle));
        // Only one gap is counted, since the child left out takes its spacing with it.
        Assert.Equal(30 + 60 + 5 + 20 + 40, LayoutUtility.GetPreferredHeight(column));
    }

    [Fact]
    public void A_layout_element_overrides_the_other_elements_of_its_object()
    {
        var (scene, column, layout) = Column();
        layout.ControlChildHeight = true;
        var over = column.Children[0].AddComponent<LayoutElement>();
        over.PreferredHeight = 77;

        scene.Step(1 / 60f);

        // The FakeElement on the same child reports 50, so 77 can only come from the
        // LayoutElement.
        Assert.Equal(77, Placement(column.Children[0]).Height);
        // Values the override leaves unset still come from the other element.
        Assert.Equal(60, LayoutUtility.GetPreferredWidth(column.Children[0]));
    }

    [Fact]
    public void Values_come_from_the_highest_priority_then_the_largest()
    {
        var scene = NewScene();
        var o = Box(scene, "o", 10, 10);
        o.AddComponent<FakeElement>().PreferredHeight = 40;
        o.AddComponent<FakeElement>().PreferredHeight = 25;
        // No step is needed here, because the utility reads the elements' current values. At equal
        // priority the larger value wins, whatever the order in which they were added.
        Assert.Equal(40, LayoutUtility.GetPreferredHeight(o));

        var high = o.AddComponent<FakeElement>();
        // The other elements have priority 0, so this one decides with 10 although they report
        // more.
        high.LayoutPriority = 2;
        high.PreferredHeight = 10;
        Assert.Equal(10, LayoutUtility.GetPreferredHeight(o));

        // The preferred size never falls below the minimum.
        o.AddComponent<FakeElement>().MinHeight = 55;
        // The minimum comes from an element of lower priority and still lifts the preferred height
        // from 10 to 55.
        Assert.Equal(55, LayoutUtility.GetPreferredHeight(o));
    }

    [Fact]
    public void Nested_layouts_stack_by_the_inner_layouts_reported_height()
    {
        var scene = NewScene();
        var outer = Box(scene, "outer", 200, 600);
        var outerLayout = outer.AddComponent<VerticalLayout>();
        outerLayout.ControlChildHeight = true;
        outerLayout.ControlChildWidth = true;
        outerLayout.ChildForceExpandHeight = false;
        var inner = Child(outer, "inner", 10, 10);
        var innerLayout = inner.AddComponent<VerticalLayout>();
        // The inner layout reports 30 + 4 + 30 = 64, which the outer one uses in place of the
        // object's own height of 10.
        innerLayout.Spacing = 4;
        innerLayout.ChildForceExpandHeight = false;
        Child(inner, "a", 50, 30);
        Child(inner, "b", 50, 30);
        var after = Child(outer, "after", 10, 10);
        after.AddComponent<FakeElement>().PreferredHeight = 15;

        scene.Step(1 / 60f);

        // The inner object is also widened to the full 200, although its children are just 50
        // wide.
        Assert.Equal((0f, 0f, 200f, 64f), Placement(inner));
        Assert.Equal(64, Placement(after).Top);
    }
}
