/*
 * Tests the loading screen's countdown, its reaction to catalogue events and its error display,
 * without running a real transition. The constructor replaces the static RequestTransition hook
 * with one that records names in a list, then builds the window on a bare scene. Tests move time
 * with Frames, raise events through Messenger, and read the label, the bar and the recorded
 * requests. The screen begins listening at its first step, so whether an event comes before or
 * after that step matters.
 */
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.shell;

/// <summary>The loading window on the harness, stepped with a manual clock; transition requests are recorded.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly List<string> requests = [];
    private readonly UIObject window;
    private readonly LoadingScreen screen;

    public LoadingScreenTests()
    {
        LoadingScreen.RequestTransition = requests.Add;
        window = app.Scene.CreateObject("LoadingScreen");
        screen = LoadingWindowBuilder.Fill(window);
    }

    /// <summary>
    /// The hook is static, so the default has to be put back or later tests would write into this
    /// list.
    /// </summary>
    public void Dispose()
    {
        LoadingScreen.RequestTransition = LoadingScreen.DefaultRequestTransition;
        app.Dispose();
    }

    private string Percent => screen.tPercent!.Text;

    private float Bar => screen.progressBar!.Value;

    /// <summary>
    /// A quarter of a second is exact in binary, so twelve frames use up the three seconds with no
    /// rounding left over.
    /// </summary>
    private void Frames(int count, float seconds = 0.25f)
    {
        for (int i = 0; i < count; i++)
            app.Scene.Step(seconds);
    }

    [Fact]
    public void The_window_has_a_zero_to_hundred_bar_and_a_percentage_label()
    {
        Assert.Equal((0f, 100f), (screen.progressBar!.MinValue, screen.progressBar.MaxValue));
        Assert.Same(screen.progressBar, window.FindDescendant("progressBar")?.GetComponent<Slider>());
        Assert.Same(screen.tPercent, window.FindDescendant("tPercent")?.GetComponent<Label>());
        Assert.Equal(3f, screen.loadingTime);
    }

    [Fact]
    public void A_three_second_countdown_climbs_to_100_and_requests_the_move_on_exactly_once()
    {
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            app.Scene.Step(0.25f);
            seen.Add(Percent);
        }
        // Each frame adds a twelfth: the first gives 8.33, shown as 8, and the second 16.67, shown
        // as 17. The twelfth reaches 100 but requests nothing yet; the move comes one frame later.
        Assert.Equal(["8 %", "17 %", "25 %", "33 %", "42 %", "50 %", "58 %", "67 %", "75 %", "83 %", "92 %", "100 %"], seen);
        Assert.Empty(requests);

        Frames(1);
        Assert.Equal([LoadingScreen.EVENT_LOAD_COMPLETE], requests);
        Assert.Equal(("100 %", 100f), (Percent, Bar));

        Frames(20);
        Assert.Single(requests);
    }

    [Fact]
    public void Completion_during_the_countdown_requests_nothing_and_after_it_requests_again()
    {
        // Four frames use one second, so two are left and the completion event must not cut the
        // countdown short.
        Frames(4);
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
        Assert.Empty(requests);

        // Sixteen frames in all pass the end of the countdown, which makes the first request; the
        // event after them makes the second.
        Frames(12);
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);

        Assert.Equal([LoadingScreen.EVENT_LOAD_COMPLETE, LoadingScreen.EVENT_LOAD_COMPLETE], requests);
    }

    [Fact]
    public void Download_progress_shows_until_the_next_countdown_step()
    {
        Frames(2);

        Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, 0.5f);
        Assert.Equal(("50 %", 50f), (Percent, Bar));

        // The third countdown frame writes 3/12, or 25 %, over the 50 % that the download had
        // shown.
        Frames(1);
        Assert.Equal("25 %", Percent);
    }

    [Fact]
    public void A_start_logs_the_countdown_and_the_download_once_per_tenth_each()
    {

        // 200 frames of 1/60 second last about 3.3 seconds, enough to finish the countdown, while
        // the reported progress runs from 0 to exactly 1.
        for (int frame = 0; frame < 200; frame++)
        {
            Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, frame / 199f);
            app.Scene.Step(1 / 60f);
        }

        Assert.Single(requests);
        var countdown = app.Log.Lines.Count(l => l.Message.StartsWith("Loading: ", StringComparison.Ordinal));
        var download = app.Log.Lines.Count(l => l.Message.StartsWith("Catalogue progress", StringComparison.Ordinal));
        // Tenths from 0 to 10 give at most eleven lines; the lower bound of two shows that
        // something is logged at all.
        Assert.InRange(countdown, 2, 11);
        Assert.InRange(download, 2, 11);
    }

    [Fact]
    public void An_error_freezes_the_bar_and_keeps_its_text_for_good()
    {
        Frames(4);
        var bar = Bar;

        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "The catalogue could not be read: the document is empty.");
        // 7.5 more seconds would have ended the countdown long ago, so the empty request list
        // below shows that the error stopped it.
        Frames(30);

        // The label shows a sentence written for the user, not the text the event carried.
        Assert.Equal("The questions file is empty.", Percent);
        // It looks like an error: the spinner and the bar stop, the heading says so, a hint says what to do.
        Assert.False(screen.spinner!.ActiveSelf);
        Assert.False(screen.progressBar!.Owner.ActiveSelf);
        Assert.Equal("The questions could not be loaded", screen.tHeading!.Text);
        Assert.Equal(LoadingWindowBuilder.ErrorColor, screen.tHeading.Color);
        Assert.True(screen.tHint!.Owner.ActiveSelf);
        Assert.Contains("start it again", screen.tHint.Text);
        Assert.Equal(bar, Bar);
        Assert.True(screen.error);
        Assert.Empty(requests);
    }

    [Fact]
    public void A_loading_time_of_zero_shows_100_on_the_first_frame_and_completes_at_once()
    {
        // With nothing to count, the single frame both shows 100 and makes the request, unlike a
        // normal countdown, which needs one frame more.
        screen.loadingTime = 0;

        Frames(1);

        Assert.Equal("100 %", Percent);
        Assert.Single(requests);
    }

    [Fact]
    public void A_negative_loading_time_never_counts_down_and_completes_on_the_catalogue()
    {
        screen.loadingTime = -1;
        Frames(10);
        Assert.Equal(("0 %", 0f), (Percent, Bar));
        Assert.Empty(requests);

        Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, 0.73f);
        // No countdown step overwrites the label here, so the 73 % stays on screen across frames.
        Frames(3);
        Assert.Equal("73 %", Percent);

        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
        Assert.Single(requests);
    }

    [Fact]
    public void Events_before_the_first_run_are_not_heard()
    {
        // The screen has not been stepped yet and has no listener, so this event is lost and the
        // countdown starts normally at 8 %.
        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "too early");

        Frames(1);

        Assert.False(screen.error);
        Assert.Equal("8 %", Percent);
    }

    [Fact]
    public void A_screen_waiting_for_the_catalogue_moves_on_when_it_arrived_before_its_first_run()
    {
        // The catalogue is in place before the screen first runs, so the screen must find it for
        // itself rather than wait for an event.
        app.ManagerWith(TestCatalogue.Document);
        screen.loadingTime = -1;

        Frames(1);

        Assert.Equal([LoadingScreen.EVENT_LOAD_COMPLETE], requests);
    }

    [Fact]
    public void A_screen_shows_a_catalogue_failure_that_came_before_its_first_run()
    {
        // The address fails before the screen listens, so the error can only reach it through the
        // state the manager keeps.
        app.Manager.loadJSON("not a web address");
        screen.loadingTime = -1;

        Frames(1);

        Assert.True(screen.error);
        Assert.Empty(requests);
        Assert.Contains("not a web address", app.Manager.catalogueError);
    }

    [Fact]
    public void A_counting_screen_that_finds_the_catalogue_already_there_still_counts_its_time_out()
    {
        app.ManagerWith(TestCatalogue.Document);

        // Eleven frames make 2.75 seconds, still short of the end; two more reach the thirteenth
        // frame, where the countdown makes its request.
        Frames(11);
        Assert.Empty(requests);
        Frames(2);

        Assert.Equal([LoadingScreen.EVENT_LOAD_COMPLETE], requests);
    }

    /// <summary>
    /// The halves go to the even neighbour, 42.5 to 42 and 43.5 to 44, while the bar keeps the
    /// unrounded value.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(42.5f, "42 %")]
    [InlineData(43.5f, "44 %")]
    [InlineData(99.6f, "100 %")]
    [InlineData(100f, "100 %")]
    public void The_label_rounds_half_to_even(float progress, string expected)
    {
        screen.showProgress(progress);

        Assert.Equal((expected, progress), (Percent, Bar));
    }

    [Fact]
    public void Completion_with_exactly_no_loading_time_left_requests_the_move_on()
    {
        // Twelve frames bring the remaining time to exactly zero, before the frame that would make
        // the request. Zero must count as finished, so the event makes it instead.
        Frames(12);
        Assert.Equal((0f, "100 %"), (screen.loadingTime, Percent));
        Assert.Empty(requests);

        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);

        Assert.Equal([LoadingScreen.EVENT_LOAD_COMPLETE], requests);
    }

    [Fact]
    public void An_error_after_the_screen_asked_to_move_on_goes_to_the_notice_strip_as_well_as_the_hidden_label()
    {
        var notices = new List<Notice>();
        // The delegate is held in a variable so that the finally block removes the same one.
        Callback<Notice> record = notices.Add;
        Messenger<Notice>.AddListener(NoticeStrip.EVENT_SHOW_NOTICE, record);
        try
        {
            Frames(2);
            Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "early");
            // The screen has not asked to move on yet, so its own label is enough and no notice is
            // sent.
            Assert.Empty(notices);
            Assert.Equal("The questions file could not be downloaded.", Percent);

            // Clearing the flag by hand lets the countdown resume; the 20 frames then carry it
            // past its request.
            screen.error = false;
            Frames(20);
            Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "Could not connect to 127.0.0.1: connection refused");

            var notice = Assert.Single(notices);
            Assert.Equal(new Notice(LoadingScreen.NOTICE_LOAD_FAILED, "The questions could not be loaded. The questions' server could not be reached."), notice);
            Assert.Equal("The questions' server could not be reached.", Percent);
        }
        finally
        {
            Messenger<Notice>.RemoveListener(NoticeStrip.EVENT_SHOW_NOTICE, record);
        }
    }
}
