/*
 * Checks the width and place that CentredColumn gives its object inside a stretched page. The
 * column takes the page's width less the margin on both sides, up to MaxWidth, and is centred. No
 * test calls the layout itself: it sets up or resizes the scene, steps one frame and reads the
 * rectangle.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class CentredColumnTests
{
    /// <summary>
    /// At 1422 with margin 100 there is room for 1222, above the maximum of 720, so the left edge
    /// is 711 - 360 = 351 and the margin has no effect. At 800 the room is 600, and the column
    /// starts at its margin.
    /// </summary>
    [Theory]
    [InlineData(450, 0, 0)]
    [InlineData(1422, 0, 1422 / 2f - 360)]
    [InlineData(1422, 100, 1422 / 2f - 360)]
    [InlineData(800, 100, 100)]
    public void The_column_is_centred_and_never_wider_than_its_maximum(float canvasWidth, float margin, float expectedLeft)
    {
        var scene = new Scene(new Vector2(canvasWidth, 800));
        var page = scene.CreateObject("page");
        page.Rect.Stretch();
        var column = page.CreateChild("column");
        column.Rect.SetPreset(LayoutPreset.TopWide, height: 300);
        column.AddComponent(new CentredColumn { MaxWidth = 720, Margin = margin });

        scene.Step(1 / 60f);

        var (left, top, width, height) = Placement(column);
        Assert.Equal(expectedLeft, left, 1);
        Assert.Equal(canvasWidth - 2 * expectedLeft, width, 1);
        Assert.Equal((0f, 300f), (top, height));
    }

    [Fact]
    public void A_wider_canvas_widens_the_column_up_to_its_maximum_in_the_next_frame()
    {
        var scene = NewScene();
        var page = scene.CreateObject("page");
        page.Rect.Stretch();
        var column = page.CreateChild("column");
        column.Rect.SetPreset(LayoutPreset.Full);
        column.AddComponent(new CentredColumn { MaxWidth = 720, Margin = 16 });
        scene.Step(1 / 60f);
        Assert.Equal(450 - 32, column.Rect.Width, 1);

        scene.CanvasSize = new Vector2(1000, 800);
        scene.Step(1 / 60f);

        Assert.Equal(720, column.Rect.Width, 1);
        Assert.Equal((140f, 720f), (Placement(column).Left, Placement(column).Width));
        // Shrinking must work as well: 600 - 2 * 16 = 568, below the maximum again.
        scene.CanvasSize = new Vector2(600, 800);
        scene.Step(1 / 60f);
        Assert.Equal((16f, 568f), (Placement(column).Left, Placement(column).Width));
    }
}
