/*
 * Drives the app's state graph together with the manager that answers it. A request sets a graph
 * parameter, a stepped frame lets the graph enter a state, the state's report reaches the manager,
 * and the manager shows the window of that name or, for "FirstAccess", asks for the next screen.
 * Tests that need a screen past loading step one frame and call FinishLoading before they look.
 * The rest cover what the manager does beside the graph: the stored tutorial flag, the camera
 * permission, analytics, quitting, the camera's running time and the singleton's end.
 */
using QalVindr.Platform.Device;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.shell.startup;

namespace QalVindr.Tests.shell;

public class AppManagerTests
{
    private const string Scan = AppManager.EVENT_SHOW_SCAN_SCREEN;
    private const string MyQuestions = AppManager.EVENT_SHOW_MY_QUESTIONS;
    private const string Solution = AppManager.EVENT_SHOW_QUESTION_SOLUTIONS;
    private const string Tutorial = AppManager.EVENT_SHOW_TUTORIAL_SCREEN;
    private const string LoadComplete = LoadingScreen.EVENT_LOAD_COMPLETE;

    /// <summary>
    /// An event reads as label, dash, parameter, underscore, "true". In
    /// "label-showTutorial_true-ignored" the part after the second dash is dropped, and so is a
    /// further underscore part. Without a label, with "True" in capitals, or with a name in another
    /// case, nothing is set.
    /// </summary>
    [Theory]
    [InlineData(Tutorial, "showTutorial")]
    [InlineData(Scan, "qrCodeScan")]
    [InlineData(MyQuestions, "showMyQuestions")]
    [InlineData(Solution, "showQuestionSolution")]
    [InlineData(LoadComplete, "loadingComplete")]
    [InlineData("label-showTutorial_true-ignored", "showTutorial")]
    [InlineData("label-showTutorial_true_ignored", "showTutorial")]
    [InlineData("label-showTutorial_false", null)]
    [InlineData("label-showTutorial_True", null)]
    [InlineData("label-showtutorial_true", null)]
    [InlineData("label-showTutorial", null)]
    [InlineData("showTutorial_true", null)]
    [InlineData("label-_true", null)]
    [InlineData("label-unknown_true", null)]
    [InlineData("", null)]
    public void A_transition_event_leaves_at_most_its_own_parameter_true(string transitionEvent, string? expected)
    {
        using var app = AppHarness.WithMain();
        // Every parameter starts true, so the check below also proves that the call clears the
        // others, even for an event it cannot use.
        foreach (var name in app.Main.Graph.ParameterNames)
            app.Main.Graph.SetBool(name, true);

        app.AppManager.setTransitionOnStateMachine(transitionEvent);

        Assert.Equal(expected == null ? [] : [expected], app.TrueParameters());
    }

    [Fact]
    public void The_first_report_is_the_loading_screen_and_shows_only_its_window()
    {
        using var app = AppHarness.WithMain();

        app.Step();

        // One frame is enough for the graph to enter its first state, and it must be reported
        // once, or Single fails.
        var first = Assert.Single(app.Bus.StateReports);
        Assert.True(first.stateInfo.IsName("LoadingScreen"));
        Assert.Equal(["LoadingScreen"], app.ShownWindows());
        Assert.Equal("LoadingScreen", app.AppManager.activeState);
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
    }

    /// <summary>
    /// A null config means no file at all. Missing and empty files count as a first start without a
    /// warning, whereas text that is not valid JSON, even blank space, leads to the tutorial too
    /// but is logged. Keys other than sawTutorial do not disturb the reading.
    /// </summary>
    [Theory]
    [InlineData(null, "TutorialScreen", false)]
    [InlineData("", "TutorialScreen", false)]
    [InlineData("{\"sawTutorial\":false}", "TutorialScreen", false)]
    [InlineData("{\"sawTutorial\":true}", "ScanScreen", false)]
    [InlineData("{\"other\":1,\"sawTutorial\":true}", "ScanScreen", false)]
    [InlineData("sawTutorial=true", "TutorialScreen", true)]
    [InlineData("{\"sawTutorial\":tru", "TutorialScreen", true)]
    [InlineData(" \n", "TutorialScreen", true)]
    public void First_access_leads_to_the_tutorial_until_it_was_seen(string? config, string expectedWindow, bool warned)
    {
        using var app = AppHarness.WithMain(config);
        app.Step();
        if (config == null)
            Assert.False(File.Exists(app.ConfigPath), "nothing is written at start-up");

        app.FinishLoading();

        Assert.Equal([expectedWindow], app.ShownWindows());
        Assert.Equal(expectedWindow, app.AppManager.activeState);
        Assert.Equal(warned, app.Log.At(LogLevel.Warning).Any(l => l.Contains("config.json")));
    }

    [Fact]
    public void Seeing_the_tutorial_is_stored_and_the_next_start_goes_to_the_scanner()
    {
        string config;
        using (var first = AppHarness.WithMain())
        {
            first.Step();
            first.FinishLoading();
            first.AppManager.setSawTutorial(true);
            Assert.True(first.AppManager.getSawTutorial());
            // The file's text is carried over as a string, so the second start depends on what was
            // written and not on anything the first app held in memory.
            config = File.ReadAllText(first.ConfigPath);
        }
        Assert.Equal("{\"sawTutorial\":true}", config);

        using var second = AppHarness.WithMain(config);
        second.Step();
        second.FinishLoading();
        Assert.Equal(["ScanScreen"], second.ShownWindows());
    }

    /// <summary>
    /// Each row pairs the requests with the window expected after each one, so both arrays need the
    /// same length. A request the graph has no arrow for repeats the window already shown.
    /// </summary>
    public static TheoryData<string[], string[]> RoutesFromTheScanner => new()
    {
        { [MyQuestions], ["MyQuestionsScreen"] },
        { [Solution, MyQuestions, Solution, Scan], ["QuestionScreen", "MyQuestionsScreen", "QuestionScreen", "ScanScreen"] },
        { [MyQuestions, Scan, Tutorial, Scan], ["MyQuestionsScreen", "ScanScreen", "TutorialScreen", "ScanScreen"] },
        // No arrow on loadingComplete leaves a later state, so a late request moves nothing.
        { [LoadComplete], ["ScanScreen"] },
        // The tutorial has no arrow to the list: the graph stays.
        { [Tutorial, MyQuestions], ["TutorialScreen", "TutorialScreen"] },
    };

    [Theory]
    [MemberData(nameof(RoutesFromTheScanner))]
    public void Each_state_entered_shows_exactly_its_own_window(string[] requests, string[] expectedWindows)
    {
        using var app = AppHarness.WithMain("{\"sawTutorial\":true}");
        app.Step();
        app.FinishLoading();
        Assert.Equal(["ScanScreen"], app.ShownWindows());

        var shown = new List<string>();
        foreach (var request in requests)
        {
            app.Request(request);
            // Single fails when no window or more than one is active, so a change that leaves the
            // old window up is caught at the step where it happens.
            shown.Add(Assert.Single(app.ShownWindows()));
        }

        Assert.Equal(expectedWindows, shown);
    }

    [Fact]
    public void A_parameter_left_true_does_not_enter_its_state_again_and_every_report_names_the_layer()
    {
        using var app = AppHarness.WithMain("{\"sawTutorial\":true}");
        app.Step();
        app.FinishLoading();
        app.Request(MyQuestions);
        // Counted after the request has been served, so ten more frames with showMyQuestions still
        // true must add no report.
        var reports = app.Bus.StateReports.Count;

        app.Step(10);

        Assert.Equal(reports, app.Bus.StateReports.Count);
        Assert.Equal(["showMyQuestions"], app.TrueParameters());
        Assert.All(app.Bus.StateReports, r => Assert.Equal(MainGraphBuilder.LayerName, r.stateName));
        // A report's state is compared through IsName, so each one is turned back into text by
        // finding the single known state that matches; a report matching none or two would throw.
        // The list also shows that loading passes through "FirstAccess" before the scanner.
        Assert.Equal(["LoadingScreen", "FirstAccess", "ScanScreen", "MyQuestionsScreen"],
            app.Bus.StateReports.Select(r => MainGraphBuilder.States.Single(r.stateInfo.IsName)));
    }

    [Fact]
    public void A_repeated_entry_of_the_shown_state_changes_nothing_but_first_access_asks_each_time()
    {
        using var app = AppHarness.WithMain("{\"sawTutorial\":true}");
        app.Step();
        app.FinishLoading();
        // Both reports are kept from the real start and later handed straight to the manager,
        // which repeats an entry without moving the graph.
        var firstAccess = app.Bus.StateReports.Single(r => r.stateInfo.IsName("FirstAccess"));
        var scan = app.Bus.StateReports.Single(r => r.stateInfo.IsName("ScanScreen"));
        var scanWindow = app.Main.Windows.Single(w => w.Name == "ScanScreen");

        // Hidden by hand: if the manager handled the repeated report as a new entry, the window
        // would come back.
        scanWindow.SetActive(false);
        app.AppManager.onChangeState(scan);
        Assert.Empty(app.ShownWindows());

        // The graph is in "ScanScreen", where the request moves nothing; it is made all the same.
        int ScanRequests() => app.Log.Lines.Count(l => l.Message.EndsWith(AppManager.EVENT_SHOW_SCAN_SCREEN, StringComparison.Ordinal));
        // Requests are counted by log lines ending in the event's text, since the graph itself
        // shows no trace of a request that moves nothing.
        var before = ScanRequests();
        app.AppManager.onChangeState(firstAccess);
        Assert.Equal(before + 1, ScanRequests());
        // Replaying "FirstAccess" asks for the scanner again but leaves the active state at the
        // last screen.
        Assert.Equal("ScanScreen", app.AppManager.activeState);
    }

    [Fact]
    public void Windows_with_the_same_name_are_all_shown_and_an_unknown_name_shows_none()
    {
        using var app = AppHarness.WithMain();
        var twin = new QalVindr.Platform.SceneGraph.UIObject("ScanScreen");
        // The twin starts hidden, so the count of two below can come about only if the manager
        // shows it.
        twin.SetActive(false);
        twin.SetParent(app.Main.Canvas);
        app.AppManager.windowsList.Add(twin);

        app.AppManager.showStateQRCodeScan("ScanScreen");
        Assert.Equal(2, app.AppManager.windowsList.Count(w => w.ActiveSelf));

        // A name that matches no window still hides the ones shown before, which leaves the list
        // with nothing active.
        app.AppManager.showStateQuestionSolution("NoSuchScreen");
        Assert.DoesNotContain(app.AppManager.windowsList, w => w.ActiveSelf);
    }

    /// <summary>
    /// Each row gives whether permission is held at the start, the scripted answers, and the number
    /// of requests expected. Holding it asks nothing; "ask again" followed by a grant takes two. A
    /// lone refusal or "ask again" is met on each request until MaxRequests ends the asking.
    /// </summary>
    public static TheoryData<bool, PermissionAnswer[], int> PermissionCases => new()
    {
        { true, [], 0 },
        { false, [PermissionAnswer.Granted], 1 },
        { false, [PermissionAnswer.AskAgain, PermissionAnswer.Granted], 2 },
        { false, [PermissionAnswer.Denied], CameraPermissionRequest.MaxRequests },
        { false, [PermissionAnswer.AskAgain], CameraPermissionRequest.MaxRequests },
    };

    [Theory]
    [MemberData(nameof(PermissionCases))]
    public void The_camera_permission_is_asked_a_bounded_number_of_times_and_start_up_goes_on(bool grantedAtFirst, PermissionAnswer[] answers, int expectedRequests)
    {
        using var app = AppHarness.WithMain(permissions: new ScriptedPermissions(grantedAtFirst, answers));

        app.Step();

        // All the asking fits in the first frame, and the loading screen is up after it whatever
        // the answers were.
        Assert.Equal(expectedRequests, app.Permissions.Requests);
        Assert.Equal(["LoadingScreen"], app.ShownWindows());
    }

    [Fact]
    public void Scans_and_searches_are_recorded_and_a_failing_service_stays_with_the_manager()
    {
        using var app = AppHarness.WithMain();
        app.Step();

        Messenger<string>.Invoke(AppManager.FABRIC_EVENT_SCAN_QRCODE, "42");
        Messenger<string>.Invoke(AppManager.FABRIC_EVENT_FIND_FOR_TEXT, "integral de linha");
        // The scan of "43" is sent while the link is offline. It must not throw out of Invoke, is
        // missing from the recorded events, and leaves neither a warning nor an error in the log.
        app.AnalyticsLink.Offline = true;
        Messenger<string>.Invoke(AppManager.FABRIC_EVENT_SCAN_QRCODE, "43");

        Assert.Equal(["scanQRCode QRCodeId=42", "findForQuestion searchFor=integral de linha"],
            app.Analytics.Events.Select(e => e.Name + " " + string.Join(",", e.Attributes.Select(a => a.Key + "=" + a.Value))));
        Assert.Empty(app.Log.At(LogLevel.Error));
        Assert.Empty(app.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_exit_confirmation_is_shown_on_request_and_closing_quits()
    {
        using var app = AppHarness.WithMain();
        app.Step();
        var quits = 0;
        // Subscribed before the close event is sent, so the count shows that one event makes one
        // quit request.
        app.Main.Scene.Services.Lifetime.QuitRequested += () => quits++;

        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);

        Messenger.Invoke(AppManager.EVENT_CLOSE_APP);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_camera_runs_from_the_first_run_while_its_object_is_shown()
    {
        using var app = AppHarness.WithMain();
        // Building the app does not start the camera; the first frame does.
        Assert.Equal(0, app.Camera.Starts);

        app.Step();
        Assert.True(app.Camera.IsRunning);

        app.Main.DeviceCamera.SetActive(false);
        // The pair is starts and stops: hiding the camera's object stops it once and does not
        // start it again.
        Assert.Equal((1, 1), (app.Camera.Starts, app.Camera.Stops));
    }

    [Fact]
    public void Once_the_manager_is_destroyed_its_accessor_answers_null_but_the_file_manager_stays()
    {
        using var app = AppHarness.WithMain();
        app.Step();
        Assert.Same(app.AppManager, AppManager.Instance);

        app.AppManager.Owner.Destroy();

        // Reading the accessor after the destruction gives null instead of building a replacement,
        // which would carry the name "(singleton) AppManager" looked for below.
        Assert.Null(AppManager.Instance);
        Assert.Contains("[Singleton] Instance 'AppManager' already destroyed on application quit. Won't create again - returning null.", app.Log.At(LogLevel.Warning));
        Assert.Null(app.Main.Scene.FindObject("(singleton) AppManager"));
        // The mark left by a destroyed singleton belongs to its own type, so another singleton
        // still answers.
        Assert.NotNull(FileManager.Instance);
    }
}
