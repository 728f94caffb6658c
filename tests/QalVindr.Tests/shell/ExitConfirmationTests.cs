/*
 * Follows the exit confirmation from the Escape key or its event to the button that ends it, and
 * checks that the screen beneath is left as it was. Events travel over a process-wide messenger,
 * so a listener added by a test has to be removed again. The tutorial is the exception: there
 * Escape goes on to the scanner and asks nothing. Two further tests turn the spinner in a bare
 * scene without the app, where the fixed time step decides how far it gets.
 */
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;
using QalVindr.shell.bus;
using QalVindr.shell.exit;
using QalVindr.shell.kit;
using QalVindr.shell.navigation;

namespace QalVindr.Tests.shell;

public class ExitConfirmationTests
{

    /// <summary>
    /// The tutorial counts as seen, so loading ends on the scanner and the wanted screen is opened
    /// from there. The caller owns the returned app and must dispose it.
    /// </summary>
    private static AppHarness OnScreen(AppScreen screen)
    {
        var app = AppHarness.WithMain("{\"sawTutorial\":true}");
        app.Step();
        app.FinishLoading();
        app.ShowScreen(screen);
        return app;
    }

    private static void Press(AppHarness app, Key key)
    {
        app.Press(key);
    }

    [Theory]
    [InlineData(AppScreen.Scan, "ScanScreen")]
    [InlineData(AppScreen.MyQuestions, "MyQuestionsScreen")]
    [InlineData(AppScreen.Question, "QuestionScreen")]
    public void Escape_asks_for_the_confirmation_and_escape_again_keeps_the_app_open(AppScreen screen, string window)
    {
        using var app = OnScreen(screen);
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);

        Press(app, Key.Escape);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);

        // The second Escape acts on the confirmation itself; the extra frames would reveal a
        // window change that follows late.
        Press(app, Key.Escape);
        app.Step(3);
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
        Assert.Equal([window], app.ShownWindows());
    }

    [Fact]
    public void Escape_on_the_tutorial_does_not_ask()
    {
        using var app = AppHarness.WithMain();
        app.Step();
        app.FinishLoading();
        Press(app, Key.Escape);
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_tutorial_for_the_scan_screen_as_its_home_button_does()
    {
        using var app = AppHarness.WithMain();
        app.Step();
        app.FinishLoading();
        Assert.Equal(["TutorialScreen"], app.ShownWindows());

        Press(app, Key.Escape);
        app.Step(2);

        Assert.Equal(["ScanScreen"], app.ShownWindows());
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
    }

    [Fact]
    public void The_confirmation_starts_on_stay_so_enter_keeps_the_app_open()
    {
        using var app = OnScreen(AppScreen.Question);
        Press(app, Key.Escape);
        var confirm = app.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!;
        // Focus must be on the harmless choice when the window opens, since the Enter below
        // presses whatever holds it.
        Assert.Same(confirm.bKeepOpen, app.Main.Scene.Input.Focused);
        Assert.True(app.Main.Scene.Input.FocusVisible);

        Press(app, Key.Enter);
        app.Step(2);

        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
        Assert.False(app.Main.Scene.Services.Lifetime.IsQuitting);
        Assert.Equal(["QuestionScreen"], app.ShownWindows());
    }

    [Fact]
    public void Stay_hides_only_the_confirmation()
    {
        using var app = OnScreen(AppScreen.MyQuestions);
        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);
        // Taken while the confirmation is open, so the comparison after the click shows that
        // staying touches neither the graph's parameters nor its state.
        var parameters = app.TrueParameters();
        var state = app.Main.Graph.CurrentState(0);

        app.Click(app.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!.bKeepOpen!.Owner);
        app.Step(3);

        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
        Assert.Equal(["MyQuestionsScreen"], app.ShownWindows());
        Assert.Equal(parameters, app.TrueParameters());
        Assert.Equal(state, app.Main.Graph.CurrentState(0));
    }

    [Fact]
    public void Leave_publishes_the_close_event_once()
    {
        using var app = OnScreen(AppScreen.Scan);
        // The manager would quit the process-wide lifetime; only the request is of interest here.
        Messenger.RemoveListener(AppManager.EVENT_CLOSE_APP, app.AppManager.closeApp);
        var closes = 0;
        Callback count = () => closes++;
        // The delegate is kept in a variable so that the same one can be removed at the end;
        // otherwise it would go on counting for later tests.
        Messenger.AddListener(AppManager.EVENT_CLOSE_APP, count);
        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);

        app.Click(app.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!.bClose!.Owner);

        Assert.Equal(1, closes);
        Messenger.RemoveListener(AppManager.EVENT_CLOSE_APP, count);
    }

    [Theory]
    [InlineData(1f, true, -90f)]
    [InlineData(1f, false, 90f)]
    [InlineData(0f, true, 0f)]
    [InlineData(2f, true, -180f)]
    public void The_spinner_turns_at_its_rate_in_its_direction(float loops, bool clockwise, float degreesAfterQuarterSecond)
    {
        var scene = new Scene(AppCanvas.Size);
        var o = scene.CreateObject("spinner");
        // The object is shown only once the component is attached and set up, so its turning
        // starts with both values in place.
        o.SetActive(false);
        var spin = new SpinAnim { loopsPerSecond = loops, clockwise = clockwise };
        o.AddComponent(spin);
        o.SetActive(true);

        // 0.25 s in frames of 50 ms; the fixed step is 20 ms, so whole steps only: 12 of them, 0.24 s.
        for (int i = 0; i < 5; i++)
            scene.Step(0.05f);

        // The row states the angle for 0.25 s, scaled here to the 0.24 s that really run. For one
        // loop clockwise that is -90 * 0.24 / 0.25 = -86.4 degrees, or 12 steps of -7.2.
        var expected = degreesAfterQuarterSecond * 0.24f / 0.25f;
        Assert.Equal(expected, o.Rect.Rotation, 0.01);
    }

    [Fact]
    public void The_spinner_stands_still_while_hidden_and_makes_whole_turns_over_a_second()
    {
        var scene = new Scene(AppCanvas.Size);
        var o = scene.CreateObject("spinner");
        o.AddComponent(new SpinAnim());
        // Fifty frames of 0.02 s make one second, and the remainder by 360 drops the whole turns.
        for (int i = 0; i < 50; i++)
            scene.Step(0.02f);
        Assert.Equal(0, Math.Abs(o.Rect.Rotation) % 360, 0.01);

        // Moves the spinner on before it is hidden; the half second that follows must leave the
        // angle exactly equal, with no tolerance.
        scene.Step(0.1f);
        var before = o.Rect.Rotation;
        o.SetActive(false);
        scene.Step(0.5f);
        Assert.Equal(before, o.Rect.Rotation);
    }
}
