/*
 * Places a child in an inset parent with each layout preset and compares its world rectangle with
 * numbers worked out by hand. Parent builds the inset rectangle and WorldRect reads back the lower
 * left corner and size. Because the parent's insets differ on all four sides, a mixed-up edge
 * shows in the result. Further tests resize the canvas, pass sizes that a preset refuses, and
 * check where CreateChild puts its object.
 */
using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.SceneGraph;

public class LayoutPresetTests
{
    // The parent spans x 10..370 and y 40..280 of a 400 by 300 canvas (y up): 360 by 240, centre (190, 160).
    private static UIObject Parent(Scene scene)
    {
        var parent = scene.CreateObject("parent");
        parent.Rect.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        return parent;
    }

    private static (Vector2 Min, Vector2 Size) WorldRect(UIObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Rect.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the one diagonally opposite, so their difference
        // is the size.
        return (corners[0], corners[2] - corners[0]);
    }

    /// <summary>
    /// Offsets move the rectangle with y up, and margins shrink stretched axes at both ends.
    /// TopLeft: left 10 + 5 = 15, bottom 280 - 6 - 30 = 244. LeftWide with margin 12: bottom 40 +
    /// 12 = 52, height 240 - 24 = 216. Full with margin 8 and offset (3, 4): left 10 + 8 + 3 = 21,
    /// bottom 40 + 8 + 4 = 52, size 344 by 224.
    /// </summary>
    [Theory]
    // preset, width, height, offset x, offset y, margin => left, bottom, width, height on the canvas
    [InlineData(LayoutPreset.TopLeft, 50, 30, 5, -6, 0, 15, 244, 50, 30)]
    [InlineData(LayoutPreset.TopRight, 50, 30, -5, -6, 0, 315, 244, 50, 30)]
    [InlineData(LayoutPreset.BottomLeft, 50, 30, 5, 6, 0, 15, 46, 50, 30)]
    [InlineData(LayoutPreset.BottomRight, 50, 30, -5, 6, 0, 315, 46, 50, 30)]
    [InlineData(LayoutPreset.CenterLeft, 50, 30, 5, 0, 0, 15, 145, 50, 30)]
    [InlineData(LayoutPreset.CenterTop, 50, 30, 0, -6, 0, 165, 244, 50, 30)]
    [InlineData(LayoutPreset.CenterRight, 50, 30, -5, 0, 0, 315, 145, 50, 30)]
    [InlineData(LayoutPreset.CenterBottom, 50, 30, 0, 6, 0, 165, 46, 50, 30)]
    [InlineData(LayoutPreset.Center, 50, 30, 7, -8, 0, 172, 137, 50, 30)]
    [InlineData(LayoutPreset.LeftWide, 50, 0, 5, 0, 12, 15, 52, 50, 216)]
    [InlineData(LayoutPreset.TopWide, 0, 48, 0, -10, 16, 26, 222, 328, 48)]
    [InlineData(LayoutPreset.RightWide, 50, 0, -5, 0, 12, 315, 52, 50, 216)]
    [InlineData(LayoutPreset.BottomWide, 0, 48, 0, 10, 16, 26, 50, 328, 48)]
    [InlineData(LayoutPreset.CenterWide, 0, 30, 0, -8, 16, 26, 137, 328, 30)]
    [InlineData(LayoutPreset.Full, 0, 0, 3, 4, 8, 21, 52, 344, 224)]
    // A margin leaves a fixed axis alone.
    [InlineData(LayoutPreset.TopLeft, 50, 30, 0, 0, 12, 10, 250, 50, 30)]
    public void A_preset_places_the_rectangle_on_its_edge_of_the_parent(
        LayoutPreset preset, float width, float height, float offsetX, float offsetY, float margin,
        float left, float bottom, float expectedWidth, float expectedHeight)
    {
        var scene = new Scene(new Vector2(400, 300));
        var child = Parent(scene).CreateChild("child");

        child.Rect.SetPreset(preset, width, height, new Vector2(offsetX, offsetY), margin);

        var (min, size) = WorldRect(child);
        // Compared without a tolerance, so new cases need numbers that floats hold exactly.
        Assert.Equal(new Vector2(left, bottom), min);
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), size);
    }

    [Fact]
    public void A_preset_keeps_the_rectangle_on_its_edge_when_the_parent_grows()
    {
        var scene = new Scene(new Vector2(400, 300));
        var parent = Parent(scene);
        var band = parent.CreateChild("band");
        band.Rect.SetPreset(LayoutPreset.TopWide, height: 48, offset: new Vector2(0, -10), margin: 16);
        var corner = parent.CreateChild("corner");
        corner.Rect.SetPreset(LayoutPreset.BottomRight, 50, 30, new Vector2(-5, 6));

        // The insets stay, so the parent now spans x 10..470 and y 40..380. The band gets 460 - 32
        // = 428 wide with its top at 380 - 10 = 370, hence bottom 322. The corner keeps its size
        // and ends at 470 - 5 = 465, hence left 415.
        scene.CanvasSize = new Vector2(500, 400);

        Assert.Equal((new Vector2(26, 322), new Vector2(428, 48)), WorldRect(band));
        Assert.Equal((new Vector2(415, 46), new Vector2(50, 30)), WorldRect(corner));
    }

    [Theory]
    [InlineData(LayoutPreset.TopWide, 10, 48)]
    [InlineData(LayoutPreset.LeftWide, 50, 10)]
    [InlineData(LayoutPreset.Full, 10, 0)]
    public void A_size_along_a_stretched_axis_is_refused(LayoutPreset preset, float width, float height)
    {
        var child = new UIObject("child");
        // The child has no parent or scene, so the refusal depends on the arguments alone. In the
        // two single-axis cases the other size is a permitted one, leaving the stretched axis as
        // the cause.
        Assert.Throws<ArgumentException>(() => child.Rect.SetPreset(preset, width, height));
    }

    [Fact]
    public void CreateChild_adds_an_active_last_child_in_the_parents_scene()
    {
        var scene = new Scene(new Vector2(400, 300));
        var parent = Parent(scene);
        // An earlier sibling is needed to tell adding at the end from adding at the front.
        var first = parent.CreateChild("first");

        var second = parent.CreateChild("second");

        Assert.Equal("second", second.Name);
        Assert.Same(parent, second.Parent);
        Assert.Same(scene, second.Scene);
        Assert.Equal([first, second], parent.Children);
        Assert.True(second.ActiveInHierarchy);
    }
}
