/*
 * Drives the tutorial pager by clicks, drags, arrow keys and direct moves of its strip, and checks
 * that the page number, strip position, lit bullet and visible buttons agree. Each test owns an
 * AppHarness and disposes of it at the end; nearly all wrap it in a TutorialView, whose
 * constructor starts the main scene and finishes loading so that the tutorial is up. Pages are
 * numbered from 0 and 450 wide, so page n rests with the strip at -450 * n.
 */
using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.tutorial;

namespace QalVindr.Tests.tutorial;

public class TutorialScreenTests
{
    [Fact]
    public void The_first_start_opens_page_0_and_has_already_stored_the_tutorial_as_seen()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);

        Assert.Equal(["TutorialScreen"], app.ShownWindows());
        Assert.Equal(0, t.Tutorial.activePage);
        // This is 3 although the pager has four pages, 0 to 3: the value matches the last index,
        // not the number of pages.
        Assert.Equal(3, t.Tutorial.pagesCount);
        Assert.Equal(0, t.StripX);
        Assert.Equal([0], t.LitBullets());
        Assert.Equal(["bNext", "bHome"], t.Buttons());
        Assert.Equal("{\"sawTutorial\":true}", File.ReadAllText(app.ConfigPath));
    }

    [Fact]
    public void A_click_on_next_in_the_frame_the_tutorial_appears_turns_the_page()
    {
        using var app = new AppHarness();
        app.StartMain();
        app.Step();
        app.AppManager.setTransitionOnStateMachine(LoadingScreen.EVENT_LOAD_COMPLETE);
        var window = app.Window(TutorialWindowBuilder.Name);
        // Stops in the very frame the window turns active, so that no further step comes before
        // the click below. The limit of 10 keeps the test from hanging if the window never shows.
        for (int i = 0; i < 10 && !window.ActiveSelf; i++)
            app.Step();
        var tutorial = window.GetComponent<TutorialScreenBehaviour>()!;

        // The window was shown by the last frame's state graph; this click comes before its first frame step.
        app.Click(tutorial.bNext!.Owner);

        Assert.Equal(1, tutorial.activePage);
        Assert.Equal(-450, tutorial.content!.Rect.LocalPosition.X);
    }

    [Fact]
    public void Next_and_back_walk_the_pages_with_their_buttons_and_stop_at_the_ends()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        // Holds the buttons of pages 1 to 3 only, hence the index page - 1 below.
        string[][] expected = [["bBack", "bNext"], ["bBack", "bNext"], ["bBack", "bClose"]];
        for (int page = 1; page <= expected.Length; page++)
        {
            t.Click(t.Tutorial.bNext!);
            Assert.Equal(page, t.Tutorial.activePage);
            Assert.Equal(-450 * page, t.StripX);
            Assert.Equal([page], t.LitBullets());
            Assert.Equal(expected[page - 1], t.Buttons());
        }
        // The last page offers no way further: its next button is gone.
        Assert.False(t.Tutorial.bNext!.Owner.ActiveInHierarchy);

        for (int i = 0; i < 3; i++)
            t.Click(t.Tutorial.bBack!);
        Assert.Equal(0, t.Tutorial.activePage);
        Assert.Equal(0, t.StripX);
        Assert.Equal(["bNext", "bHome"], t.Buttons());
        Assert.False(t.Tutorial.bBack!.Owner.ActiveInHierarchy);
    }

    // Page width 450, four pages; the strip is put there directly, with the scroll view switched off.
    [Theory]
    [InlineData(-300f, 1, new[] { "bBack", "bNext" })]
    [InlineData(-225f, 0, new[] { "bNext", "bHome" })]        // halfway between 0 and 1: the even page
    [InlineData(-675f, 2, new[] { "bBack", "bNext" })]        // halfway between 1 and 2
    [InlineData(-1125f, 2, new[] { "bBack", "bNext" })]       // halfway between 2 and 3
    [InlineData(-1350f, 3, new[] { "bBack", "bClose" })]
    [InlineData(300f, -1, new[] { "bNext", "bHome" })]        // pulled before the first page
    [InlineData(-1650f, 4, new[] { "bBack", "bClose" })]      // pulled past the last page
    public void The_page_follows_the_strip_every_frame(float x, int page, string[] buttons)
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        // Left enabled, the scroll view could move the strip itself, above all for the positions
        // beyond either end.
        t.View.Enabled = false;
        var p = t.Tutorial.content!.Rect.LocalPosition;
        t.Tutorial.content.Rect.LocalPosition = new Vector3(x, p.Y, p.Z);

        app.Step();

        // The page is -x / 450, rounded with halves going to the even number: -300 gives 0.67 and
        // so 1, -1125 gives 2.5 and so 2. It is not clamped: 300 gives -1 and -1650 gives 4.
        Assert.Equal(page, t.Tutorial.activePage);
        // Beyond 0 to 3 no bullet belongs to the page, so none is lit, while the buttons stay
        // those of the nearer end page.
        Assert.Equal(page is >= 0 and <= 3 ? [page] : [], t.LitBullets());
        Assert.Equal(buttons, t.Buttons());
        Assert.Equal(p.Y, t.Tutorial.content.Rect.LocalPosition.Y);
    }

    [Fact]
    public void Showing_the_tutorial_again_starts_on_the_first_page()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        // Leaves the strip at -900, so that finding it at 0 later proves a reset.
        t.Click(t.Tutorial.bNext!);
        t.Click(t.Tutorial.bNext!);
        app.ShowScreen(AppScreen.Scan);
        Assert.Equal(["ScanScreen"], app.ShownWindows());

        app.ShowScreen(AppScreen.Tutorial);

        Assert.Equal(["TutorialScreen"], app.ShownWindows());
        Assert.Equal(0, t.StripX);
        Assert.Equal(0, t.Tutorial.activePage);
        Assert.Equal([0], t.LitBullets());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_and_close_lead_to_the_scan_screen(bool fromLastPage)
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        if (fromLastPage)
        {
            // Close is offered only on the last page and home only on the first, so close needs
            // three turns from page 0.
            for (int i = 0; i < 3; i++)
                t.Click(t.Tutorial.bNext!);
        }
        var button = fromLastPage ? t.Tutorial.bClose! : t.Tutorial.bHome!;
        Assert.True(button.Owner.ActiveSelf);

        app.Click(button.Owner);
        app.Step(2);

        Assert.Equal(["ScanScreen"], app.ShownWindows());
    }

    [Fact]
    public void A_drag_end_publishes_one_event_without_argument()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        var ends = 0;
        // Kept in a local so that the same delegate is added and later removed.
        Callback count = () => ends++;
        Messenger.AddListener(EventTriggerDelegate.EVENT_ON_DRAG_END_EVENT, count);

        // Sends one press, six moves and one release, so a count of 1 also shows that the moves
        // publish nothing.
        t.Drag(-120);

        Assert.Equal(1, ends);
        Messenger.RemoveListener(EventTriggerDelegate.EVENT_ON_DRAG_END_EVENT, count);
    }

    [Theory]
    [InlineData(-120f, 0)]
    [InlineData(-260f, 1)]
    [InlineData(200f, 0)]
    public void A_released_drag_settles_on_the_nearest_page(float dx, int page)
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);

        // Held at first, to prove that the strip really follows the pointer before the release
        // lets it settle. -120 is 0.27 of a page and falls back to 0, -260 is 0.58 and goes on to
        // 1, and 200 pulls before the first page and returns to it.
        t.Drag(dx, release: false);
        Assert.NotEqual(0, t.StripX);
        app.Send(InputEvent.Up(TutorialView.StripCentre + new Vector2(dx, 0)));
        app.Step(90);

        Assert.Equal(-450 * page, t.StripX);
        Assert.Equal(page, t.Tutorial.activePage);
        // A velocity of zero shows that the strip has come to rest and is not just passing the
        // page's position.
        Assert.Equal(Vector2.Zero, t.View.Velocity);
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);

        app.Send(InputEvent.KeyDown(Key.Right), InputEvent.KeyUp(Key.Right));
        app.Send(InputEvent.KeyDown(Key.Right), InputEvent.KeyUp(Key.Right));
        Assert.Equal(2, t.Tutorial.activePage);
        Assert.Equal(-900, t.StripX);

        app.Send(InputEvent.KeyDown(Key.Left), InputEvent.KeyUp(Key.Left));
        Assert.Equal(1, t.Tutorial.activePage);
        Assert.Equal([1], t.LitBullets());
    }

    [Fact]
    public void The_right_arrow_past_the_last_page_stays_on_it()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);

        // Three presses reach page 3; the other two must change nothing.
        for (int i = 0; i < 5; i++)
            app.Send(InputEvent.KeyDown(Key.Right), InputEvent.KeyUp(Key.Right));

        Assert.Equal(3, t.Tutorial.activePage);
        Assert.Equal(-1350, t.StripX);
        Assert.Equal([3], t.LitBullets());
        Assert.Equal(["bBack", "bClose"], t.Buttons());
    }

    [Fact]
    public void The_left_arrow_on_the_first_page_stays_on_it()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);

        for (int i = 0; i < 2; i++)
            app.Send(InputEvent.KeyDown(Key.Left), InputEvent.KeyUp(Key.Left));
        // Gives a late or gradual move time to show before the checks.
        app.Step(30);

        Assert.Equal(0, t.Tutorial.activePage);
        Assert.Equal(0, t.StripX);
        Assert.Equal([0], t.LitBullets());
        Assert.Equal(["bNext", "bHome"], t.Buttons());
    }

    [Fact]
    public void Reopened_after_leaving_from_the_last_page_it_shows_the_first_pages_buttons_in_its_first_frame()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        for (int i = 0; i < 3; i++)
            t.Click(t.Tutorial.bNext!);
        t.Click(t.Tutorial.bClose!);
        app.Step(2);
        Assert.Equal(["ScanScreen"], app.ShownWindows());

        app.Click(app.Main.ScanScreen.bBHelp!.Owner);
        // Leaves the loop in the frame the window appears, without another step, so buttons left
        // over from the last page would still be seen by the checks below.
        for (int i = 0; i < 10 && !t.Window.ActiveSelf; i++)
            app.Step();
        Assert.Equal(["bNext", "bHome"], t.Buttons());
        Assert.Equal([0], t.LitBullets());

        // A click where next sits, in the frame the window appears, turns the page rather than closing.
        app.Click(t.Tutorial.bNext!.Owner);
        // Close needs two steps to bring up the scan screen, as above, so a click that had wrongly
        // hit it would show by now.
        app.Step(2);

        Assert.Equal(["TutorialScreen"], app.ShownWindows());
        Assert.Equal(1, t.Tutorial.activePage);
    }
}
