namespace QalVindr.tutorial;

/// <summary>
/// Keeps every page of the tutorial's strip as wide as the view, however wide the window, so that one page fills
/// it and the next is out of sight; after a change of width the strip goes back to the page on display. Tab
/// reaches only the controls of the page on display.
/// </summary>
public sealed class TutorialPageWidth : Component
{
    /// <summary>The scroll view's object, whose width a page takes.</summary>
    public UIObject? View;

    public UIObject? Strip;

    public UIObject[] Pages = [];

    public TutorialScreenBehaviour? Tutorial;

    [NotCloned]
    private float appliedWidth = -1;

    protected override void OnShown()
    {
        Fit();
        KeepTabOnShownPage();
    }

    protected override void OnFrame()
    {
        Fit();
        KeepTabOnShownPage();
    }

    private void KeepTabOnShownPage()
    {
        if (Tutorial == null)
            return;
        for (int i = 0; i < Pages.Length; i++)
        {
            if (Pages[i].GetComponent<Platform.SceneGraph.TabSkip>() is not { } skip)
                continue;
            var hidden = i != Tutorial.activePage;
            if (skip.Enabled != hidden)
                skip.Enabled = hidden;
        }
    }

    private void Fit()
    {
        if (View == null || Strip == null)
            return;
        var width = View.Rect.Width;
        if (width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        for (int i = 0; i < Pages.Length; i++)
            Pages[i].Rect.SetPreset(LayoutPreset.LeftWide, width: width, offset: new Vector2(i * width, 0));
        var y = Strip.Rect.LocalPosition.Y;
        Strip.Rect.SetPreset(LayoutPreset.LeftWide, width: width * Pages.Length);
        Strip.Rect.LocalPosition = new Vector3(Strip.Rect.LocalPosition.X, y, 0);
        Tutorial?.showPage(Tutorial.activePage);
    }
}
