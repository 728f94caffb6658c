/*
 * Checks that a ContentSizeFitter resizes its own object from the sizes the layout beside it
 * reports, with the height taken only once the width is final. Page builds the scene without
 * stepping it, so a test can still change the fitter before the single Step that runs the layout.
 */
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

public class ContentSizeFitterTests
{
    // A 200 wide content holding two wrapped texts of 45 and 10 characters (10 units each, lines 20 high):
    // 3 lines and 1 line at the content's width, spacing 10.
    private static (Scene Scene, UIObject Content) Page(FitMode fit)
    {
        var scene = NewScene();
        var content = Box(scene, "content", 200, 500);
        var layout = content.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 10;
        content.AddComponent<ContentSizeFitter>().VerticalFit = fit;
        Child(content, "long", 100, 10).AddComponent<FakeText>().Characters = 45;
        Child(content, "short", 100, 10).AddComponent<FakeText>().Characters = 10;
        return (scene, content);
    }

    [Theory]
    [InlineData(FitMode.Unconstrained, 500)]
    [InlineData(FitMode.MinSize, 50)]
    [InlineData(FitMode.PreferredSize, 90)]
    public void Sets_the_height_from_the_layout_at_the_final_width(FitMode fit, float expected)
    {
        var (scene, content) = Page(fit);

        scene.Step(1 / 60f);

        // MinSize adds the two minimum heights and the spacing, 20 + 20 + 10 = 50. PreferredSize
        // uses the wrapped heights, 60 + 20 + 10 = 90. Unconstrained keeps the 500 set in Page.
        Assert.Equal(expected, content.Rect.Height);
        Assert.Equal(200, content.Rect.Width);
    }

    [Fact]
    public void Fits_the_width_to_the_widest_text()
    {
        var (scene, content) = Page(FitMode.Unconstrained);
        content.GetComponent<ContentSizeFitter>()!.HorizontalFit = FitMode.PreferredSize;

        scene.Step(1 / 60f);

        // 45 characters of 10 units give 450, and at that width the long text needs one line
        // instead of three.
        Assert.Equal(450, content.Rect.Width);
        Assert.Equal(20, content.Children[0].Rect.Height);
    }
}
