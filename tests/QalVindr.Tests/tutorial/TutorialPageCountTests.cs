using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.kit;
using QalVindr.tutorial;

namespace QalVindr.Tests.tutorial;

/// <summary>Page counting on a bare strip, away from the window's own layout.</summary>
public sealed class TutorialPageCountTests : IDisposable
{
    public TutorialPageCountTests() => TestIsolation.Reset();

    public void Dispose() => TestIsolation.Reset();

    // The strip sits in a 450-wide parent; a page is 300 wide.
    [Theory]
    [InlineData(0f, 0f, 1200f, 4)]      // fixed anchors: width and size delta agree
    [InlineData(0f, 1f, 450f, 2)]       // stretched anchors: 900 wide, but only 450 of size delta (1.5 → 2)
    [InlineData(0f, 1f, 750f, 2)]       // 2.5 rounds to the even 2, whatever the stretched width (1200) says
    [InlineData(0f, 1f, 0f, 0)]
    public void The_page_count_is_the_strips_size_delta_over_the_page_width(float anchorMinX, float anchorMaxX, float sizeDeltaX, int pages)
    {
        var parent = new UIObject("viewport");
        parent.Rect.SizeDelta = AppCanvas.Size;
        var strip = new UIObject("content");
        strip.SetParent(parent);
        strip.Rect.SetAnchors(new Vector2(anchorMinX, 0), new Vector2(anchorMaxX, 1));
        strip.Rect.SizeDelta = new Vector2(sizeDeltaX, 0);
        var page = new UIObject("page");
        page.SetParent(strip);
        page.Rect.SizeDelta = new Vector2(300, 100);
        var tutorial = new TutorialScreenBehaviour { content = strip, pageReference = page };

        Assert.Equal(pages, tutorial.getPagesNumber());
    }
}
