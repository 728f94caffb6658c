/*
 * Checks how the scan screen judges a payload, what it publishes and which hint or camera message
 * it shows. The constructor builds the window on the harness canvas; Scan then sends a payload
 * over the Messenger as a finished scan, and the tests read the screen's answer from the recorded
 * bus events and its labels. Whether a known question opens depends on the catalogue, so tests
 * that need one mount it before scanning. Tests of other window settings build a second window
 * beside the first.
 */
using System.Globalization;
using QalVindr.language;
using QalVindr.Platform.Camera;
using QalVindr.Platform.SceneGraph;
using QalVindr.scan;
using QalVindr.shell.bus;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.scan;

public sealed class ScanScreenBehaviourTests : IDisposable
{
    private const string Reset = "QRCodeDecodeController.QRScanReset";
    private readonly AppHarness s = new();
    private readonly ScanScreenBehaviour screen;

    public ScanScreenBehaviourTests()
    {
        screen = ScanWindowBuilder.Build(Window(ScanWindowBuilder.Name), new StillPictureCamera());
        // Building the window may already put messages on the bus; clearing them leaves only what
        // the test itself causes.
        s.Bus.Events.Clear();
    }

    public void Dispose() => s.Dispose();

    /// <summary>A window filling the canvas, drawn over those made before it.</summary>
    private UIObject Window(string name)
    {
        var window = s.Canvas.CreateChild(name);
        window.Rect.Stretch();
        return window;
    }

    private static void Scan(string payload) => Messenger<string>.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, payload);

    /// <summary>
    /// The bus also records the message sent by Scan. Leaving it out keeps the lists to what came
    /// in answer.
    /// </summary>
    private List<string> Published => s.Bus.Events.Where(e => !e.StartsWith("QRCodeDecodeController.QRScanFinished", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az")]
    [InlineData("en-US")]
    public void The_prefix_in_capitals_is_ours_whatever_the_machines_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.True(screen.validadeData("QALVINDRQUESTION_12"));
            Assert.True(screen.validadeData("qalvindrquestion_12"));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may run on, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The part before the first underscore must equal the prefix, in any case; the id is the part
    /// between the first and second underscore. So "QalVindrQuestion_12_b" gives 12, and a doubled
    /// underscore gives an empty id that is still valid here. Nothing is trimmed: a space before
    /// the prefix makes the payload invalid, and one after the id stays in the id.
    /// </summary>
    [Theory]
    [InlineData("QalVindrQuestion_12", true, "12")]
    [InlineData("qalvindrquestion_12", true, "12")]
    [InlineData("QALVINDRQUESTION_12", true, "12")]
    [InlineData("QalVindrQuestion_12_b", true, "12")]
    [InlineData("QalVindrQuestion_", true, "")]
    [InlineData("QalVindrQuestion_12 ", true, "12 ")]
    [InlineData("QalVindrQuestion__12", true, "")]
    [InlineData("_12", false, null)]
    [InlineData("QalVindrQuestion12", false, null)]
    [InlineData("QalVindrQuestion-12", false, null)]
    [InlineData("OtherPrefix_12", false, null)]
    [InlineData(" QalVindrQuestion_12", false, null)]
    [InlineData("", false, null)]
    public void The_payload_rule(string payload, bool valid, string? id)
    {
        Assert.Equal(valid, screen.validadeData(payload));
        if (valid)
            Assert.Equal(id, ScanScreenBehaviour.getQuestionId(payload));
    }

    [Theory]
    [InlineData("QalVindrQuestion_12")]
    [InlineData("QALVINDRQUESTION_12")]
    [InlineData("QalVindrQuestion_12_extra")]
    public void A_known_question_is_opened_and_the_scanner_reset_twice(string payload)
    {
        s.Mount(QuestionsWithIds("12", "13"));

        Scan(payload);

        // The list is compared in order: the scan is reported, the question is opened, and only
        // then come the two resets. An ignored code gives a single reset.
        Assert.Equal(
            ["AppManager.fabricEventScanQRCode:12", "QuestionsDataManager.eventUserScanQuestion:12", Reset, Reset],
            Published);
        Assert.False(screen.isHintVisible);
    }

    /// <summary>
    /// Codes with our prefix but no matching question get one hint, and codes with another prefix
    /// get the other. "12 " with its space passes the payload rule but then matches no id, so it
    /// counts as unknown.
    /// </summary>
    [Theory]
    [InlineData("QalVindrQuestion_12 ", nameof(TextKey.ScanUnknownQuestion))]
    [InlineData("QalVindrQuestion_", nameof(TextKey.ScanUnknownQuestion))]
    [InlineData("QalVindrQuestion_99", nameof(TextKey.ScanUnknownQuestion))]
    [InlineData("OtherPrefix_12", nameof(TextKey.ScanNotOurs))]
    [InlineData("", nameof(TextKey.ScanNotOurs))]
    [InlineData("QalVindrQuestion_12\u0000\u0007", nameof(TextKey.ScanUnknownQuestion))]
    [InlineData("\uFFFD\uFFFD_12", nameof(TextKey.ScanNotOurs))]
    public void Other_codes_are_ignored_with_a_hint(string payload, string hintKey)
    {
        var hint = Texts.Get(Enum.Parse<TextKey>(hintKey));
        s.Mount(QuestionsWithIds("12"));

        Scan(payload);

        Assert.Equal([Reset], Published);
        Assert.True(screen.isHintVisible);
        Assert.Equal(hint, screen.tHint!.Text);
    }

    /// <summary>
    /// No catalogue is mounted, so even a well formed code finds no question; the reset still
    /// follows, which lets scanning go on.
    /// </summary>
    [Fact]
    public void A_code_read_before_the_catalogue_arrives_is_ignored()
    {
        Scan("QalVindrQuestion_12");
        Assert.Equal([Reset], Published);
    }

    [Fact]
    public void A_huge_payload_is_ignored_and_logged_only_in_part()
    {
        s.Mount(QuestionsWithIds("12"));
        // The first payload is oversized in its id, the second in its prefix, so both ways of
        // being turned down are tried. Neither may bring the whole payload into the log.
        var huge = "QalVindrQuestion_12" + new string('x', 4_000_000);
        var hugePrefix = new string('Q', 4_000_000) + "_12";

        Scan(huge);
        Scan(hugePrefix);

        Assert.Equal([Reset, Reset], Published);
        Assert.All(s.Log.Lines, l => Assert.True(l.Message.Length < 400, l.Message[..100]));
    }

    [Fact]
    public void The_hint_comes_once_per_distinct_payload_in_a_row_for_about_three_seconds()
    {
        s.Mount(QuestionsWithIds("12"));
        Scan("Foo");
        Assert.True(screen.isHintVisible);
        // At 60 frames a second, 170 frames are about 2.8 seconds and the 20 after them bring it
        // to about 3.2, one on each side of the three second limit.
        s.Step(170);
        Assert.True(screen.isHintVisible);
        s.Step(20);
        Assert.False(screen.isHintVisible);

        // The same code, still held up, is reported again after each reset: no new hint.
        Scan("Foo");
        Assert.False(screen.isHintVisible);

        Scan("QalVindrQuestion_99");
        Assert.True(screen.isHintVisible);
        Assert.Equal(ScanScreenBehaviour.HINT_UNKNOWN_QUESTION, screen.tHint!.Text);

        // "Foo" gets its hint again because another payload came in between; only a repeat of the
        // latest one is kept quiet.
        Scan("Foo");
        Assert.Equal(ScanScreenBehaviour.HINT_NOT_OURS, screen.tHint.Text);
    }

    [Fact]
    public void Showing_and_hiding_the_window_starts_and_stops_the_scanner()
    {
        // The window is already active after the build, so it is hidden first; that is why the
        // stop comes before the start.
        screen.Owner.SetActive(false);
        screen.Owner.SetActive(true);
        Assert.Equal(["QRCodeDecodeController.QRScanStop", "QRCodeDecodeController.QRScanStart"], Published);
    }

    [Fact]
    public void The_close_button_asks_for_the_exit_confirmation_and_help_clears_the_debug_text()
    {
        screen.tTextDebug!.Text = "diagnostics";

        s.Click(screen.bClose!.Owner);
        s.Click(screen.bBHelp!.Owner);

        // The close button only asks for the confirmation. The help button adds nothing to the
        // bus, as the list holds this one event.
        Assert.Equal(["eventShowConfirmExit"], Published);
        Assert.Equal("", screen.tTextDebug.Text);
    }

    [Fact]
    public void A_refused_camera_is_said_in_one_line()
    {
        var window = Window("ScanScreen2");
        var refused = ScanWindowBuilder.Build(window, new StillPictureCamera(), isCameraAllowed: () => false);

        Assert.True(refused.tCameraMessage!.Owner.ActiveSelf);
        Assert.Equal(ScanScreenBehaviour.CAMERA_REFUSED, refused.tCameraMessage.Text);
        Assert.DoesNotContain('\n', refused.tCameraMessage.Text);
        // The first window was built without a refusing check, so its message stays hidden; the
        // refusal belongs to the window it was given to.
        Assert.False(screen.tCameraMessage!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_demo_tray_holds_a_code_up_when_clicked()
    {
        var held = new List<string>();
        var window = Window("ScanScreen2");
        ScanWindowBuilder.Build(window, new StillPictureCamera(), [new DemoCode("Q1", () => held.Add("1")), new DemoCode("Q2", () => held.Add("2"))]);

        // The names in the tray count from zero, so demoCode1 is the second code and "2" is
        // expected.
        s.Click(window.FindDescendant("demoCode1")!);

        Assert.Equal(["2"], held);
        Assert.Null(screen.Owner.FindDescendant("demoTray"));
    }

    [Theory]
    [InlineData(false, null, "Waiting for a picture", "Hold a printed code up to the camera")]
    [InlineData(true, null, "No camera found", "Click a printed code below to hold it up")]
    [InlineData(true, "webcam:0", "The camera \"webcam:0\" could not be opened", "Click a printed code below to hold it up")]
    [InlineData(true, "/no/such/code.png", "The camera \"/no/such/code.png\" could not be opened", "Click a printed code below to hold it up")]
    public void The_waiting_text_says_what_is_true_of_the_camera(bool tray, string? unopened, string heading, string hint)
    {
        var window = Window("ScanScreen3");
        // Without a tray the list is null, not empty. The hint follows the tray, while the heading
        // also depends on whether a camera that could not be opened is named.
        ScanWindowBuilder.Build(window, new StillPictureCamera(), tray ? [new DemoCode("Q1", () => { })] : null, unopenedCamera: unopened);
        window.SetActive(true);
        s.Step(2);

        // Only active labels with text are gathered, so wording that is present but hidden does
        // not count as shown.
        var shown = window.GetComponentsInChildren<QalVindr.Platform.UI.Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).Select(l => l.Text).ToList();
        Assert.Contains(heading, shown);
        Assert.Contains(hint, shown);
        // Never a camera to hold a code up to beside a message that there is none.
        if (tray)
            Assert.DoesNotContain("Hold a printed code up to the camera", shown);
    }

    [Fact]
    public void A_code_of_ours_scanned_while_the_questions_are_still_loading_says_so_with_the_percentage()
    {
        // The listener takes connections but never answers, so the load stays under way at 0
        // percent for the whole test. Port 0 lets the system pick a free one.
        using var stalling = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        stalling.Start();
        var port = ((System.Net.IPEndPoint)stalling.LocalEndpoint).Port;
        QalVindr.catalogue.QuestionsDataManager.Instance!.loadJSON($"http://127.0.0.1:{port}/questions-v1.json");
        s.Step(2);

        Scan("QalVindrQuestion_12");

        Assert.True(screen.isHintVisible);
        Assert.Equal("The questions are still loading (0 %); try again in a moment.", screen.tHint!.Text);
        // Loading may publish messages of its own, so the reset is looked for among the events
        // instead of comparing the full list.
        Assert.Contains(Reset, Published);
    }

    [Fact]
    public void A_code_of_ours_scanned_after_the_questions_failed_to_load_says_why()
    {
        var manager = QalVindr.catalogue.QuestionsDataManager.Instance!;
        // Nothing listens on a closed port, so the connection fails and the load ends in an error.
        manager.loadJSON($"http://127.0.0.1:{LoopbackHttpServerPort()}/questions-v1.json");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The failure arrives from outside the frames, so the loop steps the scene and pauses
        // briefly until the error is set. The deadline ends the loop if it never comes, and the
        // assertion after it then fails.
        while (manager.catalogueError == null && DateTime.UtcNow < deadline)
        {
            s.Step(3);
            Thread.Sleep(5);
        }
        Assert.NotNull(manager.catalogueError);

        Scan("QalVindrQuestion_12");

        Assert.Equal("The questions could not be loaded. The questions' server could not be reached.", screen.tHint!.Text);
        Assert.DoesNotContain(ScanScreenBehaviour.HINT_UNKNOWN_QUESTION, screen.tHint.Text);
    }

    private static int LoopbackHttpServerPort() => LoopbackHttpServer.ClosedPort();
}
