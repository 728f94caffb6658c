using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.tutorial;

/// <summary>
/// Keeps every page of the tutorial's strip as wide as the view, however wide the window, so that one page fills
/// it and the next is out of sight; after a change of width the strip goes back to the page on display.
/// </summary>
public sealed class TutorialPageWidth : Component
{
    /// <summary>The scroll view's object, whose width a page takes.</summary>
    public UIObject? view;

    public UIObject? strip;

    public UIObject[] pages = [];

    public TutorialScreenBehaviour? tutorial;

    [NotCloned]
    private float appliedWidth = -1;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (view == null || strip == null)
            return;
        var width = view.Rect.Width;
        if (width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        for (int i = 0; i < pages.Length; i++)
            pages[i].Rect.SetPreset(LayoutPreset.LeftWide, width: width, offset: new Vector2(i * width, 0));
        var y = strip.Rect.LocalPosition.Y;
        strip.Rect.SetPreset(LayoutPreset.LeftWide, width: width * pages.Length);
        strip.Rect.LocalPosition = new Vector3(strip.Rect.LocalPosition.X, y, 0);
        tutorial?.showPage(tutorial.activePage);
    }
}
