using System.Globalization;
using QalVindr.Platform.Device;
using QalVindr.Platform.Input;
using QalVindr.shell.navigation;

namespace QalVindr.tutorial;

/// <summary>
/// The tutorial, a component of the window "TutorialScreen": pages side by side on a strip inside a scroll view,
/// turned by dragging, by the back and next buttons or by the arrow keys, with a row of bullets for the current
/// page. Home (first page), close (last page) and Escape lead to the scan screen.
/// </summary>
/// <remarks>
/// The strip's position is the only source of the current page: every frame the page nearest to it (halfway
/// goes to the even index) becomes <see cref="activePage"/>, and the bullets and buttons follow. The tutorial
/// counts as seen as soon as it is shown.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class TutorialScreenBehaviour : Component
{
    public Button? bBack;
    public Button? bNext;
    public Button? bHome;
    public Button? bClose;
    public UIObject[] bullets = [];

    /// <summary>The page strip: the scroll view's content, holding all pages side by side.</summary>
    public UIObject? content;

    /// <summary>An object exactly one page wide (its size delta along x is the page width).</summary>
    public UIObject? pageReference;

    public int activePage;

    /// <summary>Index of the last page, re-derived every frame.</summary>
    public int pagesCount;

    protected override void OnCreated()
    {
        bNext?.AddClickListener(onClickBNext);
        bBack?.AddClickListener(onClickBBack);
        bClose?.AddClickListener(onClickBClose);
        bHome?.AddClickListener(onClickScan);
        showPage(activePage);
        showActiveBullet(activePage);
    }

    protected override void OnShown()
    {
        AppManager.Instance?.setSawTutorial(true);
        if (content != null)
        {
            var p = content.Rect.LocalPosition;
            content.Rect.LocalPosition = new Vector3(0, p.Y, p.Z);
        }
        // The strip is back on the first page: its bullet and buttons show from this frame on, not only after the
        // next frame step has tracked the strip (a click in between would press the last page's close button).
        activePage = 0;
        showActiveBullet(activePage);
        setVisibilityNavigationButtons();
    }

    protected override void OnFrame()
    {
        if (Scene?.Input.WasPressed(Key.Escape) == true)
        {
            onClickScan();
            return;
        }
        turnPageByKeyboard();
        trackPage();
    }

    /// <summary>The number of pages: the strip's size delta along x over the page width, rounded half to even.</summary>
    /// <remarks>Both widths are size deltas, so a strip whose anchors stretch it still counts its own pages only.</remarks>
    public int getPagesNumber()
    {
        var w = pageWidth();
        if (content == null || w <= 0)
            return 0;
        return (int)MathF.Round(content.Rect.SizeDelta.X / w, MidpointRounding.ToEven);
    }

    public void onClickBNext()
    {
        // Counted here too: a click in the frame the window appears comes before the first frame step counts them.
        pagesCount = getPagesNumber() - 1;
        activePage = Math.Min(activePage + 1, pagesCount);
        showActivePage();
    }

    public void onClickBBack()
    {
        activePage = Math.Max(activePage - 1, 0);
        showActivePage();
    }

    public void onClickBClose() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_SCAN_SCREEN);

    public void onClickScan() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_SCAN_SCREEN);

    public void showActivePage()
    {
        showPage(activePage);
        showActiveBullet(activePage);
        setVisibilityNavigationButtons();
    }

    /// <summary>Puts the strip on page <paramref name="pageNumber"/> at once.</summary>
    public void showPage(int pageNumber)
    {
        if (content == null)
            return;
        var p = content.Rect.LocalPosition;
        var x = -(pageWidth() * pageNumber);
        content.Rect.LocalPosition = new Vector3(x, p.Y, p.Z);
        Log.Info($"Tutorial: page {pageNumber}, strip at x = {x.ToString(CultureInfo.InvariantCulture)}.");
    }

    /// <summary>Lights the bullet of page <paramref name="activePageBullet"/> and no other; the last match wins.</summary>
    public void showActiveBullet(int activePageBullet)
    {
        var wanted = activePageBullet.ToString(CultureInfo.InvariantCulture);
        UIObject? lit = null;
        foreach (var bullet in bullets)
        {
            if (bullet == null)
                continue;
            var parts = bullet.Name.Split('_');
            if (parts.Length > 1 && parts[1] == wanted)
                lit = bullet;
            setVisibleBullet(false, bullet);
        }
        if (lit != null)
            setVisibleBullet(true, lit);
    }

    public void setVisibleBullet(bool active, UIObject bullet)
    {
        foreach (var image in bullet.GetComponentsInChildren<ImageView>(true))
        {
            if (image.Owner.Name == "bulletActive")
                image.Owner.SetActive(active);
            else if (image.Owner.Name == "bulletInactive")
                image.Owner.SetActive(!active);
        }
    }

    public void setVisibilityNavigationButtons()
    {
        show(bBack, false);
        show(bNext, false);
        show(bHome, false);
        show(bClose, false);
        if (activePage <= 0)
        {
            show(bHome, true);
            show(bNext, true);
            return;
        }
        show(bBack, true);
        if (activePage < pagesCount)
            show(bNext, true);
        else
            show(bClose, true);
    }

    /// <summary>Stops what is left of the strip's glide and puts it exactly on the current page.</summary>
    public void onCompleteAnimationSlider()
    {
        Log.Info($"Tutorial: slide ended near page {activePage}.");
        Owner.GetComponentInChildren<ScrollView>(true)?.StopMovement();
        showActivePage();
    }

    private void trackPage()
    {
        if (content == null)
            return;
        pagesCount = getPagesNumber() - 1;
        var w = pageWidth();
        if (w > 0)
            activePage = -(int)MathF.Round(content.Rect.LocalPosition.X / w, MidpointRounding.ToEven);
        showActiveBullet(activePage);
        setVisibilityNavigationButtons();
    }

    // Left and right turn pages like back and next; a glide still under way would carry the strip off the page.
    private void turnPageByKeyboard()
    {
        var input = Scene?.Input;
        if (input == null)
            return;
        var right = input.WasPressed(Key.Right);
        var left = input.WasPressed(Key.Left);
        if (right == left)
            return;
        Owner.GetComponentInChildren<ScrollView>(true)?.StopMovement();
        if (right)
            onClickBNext();
        else
            onClickBBack();
    }

    private float pageWidth() => pageReference?.Rect.SizeDelta.X ?? 0;

    private static void show(Button? button, bool visible) => button?.Owner.SetActive(visible);
}
