/*
 * Plays recorded pictures as webcams through the running app and checks what the scan screen
 * shows, opens and keeps. A test makes its cameras with Source, hands them to StartScanning, then
 * moves time on with Frame or Frames, which step the app and wait for the camera and decoder to
 * catch up. The recordings read the scene's clock, so seconds in these tests are seconds of
 * stepped frames. Camera and mirror choices go through the window placement file in the app's data
 * folder, written before the start or read back after a click.
 */
using QalVindr.desktop;
using QalVindr.language;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.Tests.scan;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.desktop;

/// <summary>
/// Recordings in tests/recordings played as webcams through the app's own camera set-up, pump, scan controller and
/// scan screen, on the host's stepped clock.
/// </summary>
public sealed class RecordedCameraScanTests : IDisposable
{
    private readonly AppHarness app = new();
    /// <summary>
    /// Filled by Source; Frame waits until each of these has caught up with the scene's clock.
    /// </summary>
    private readonly List<RecordedCamera> recordings = [];
    /// <summary>
    /// Null until StartScanning has run, which is why Dispose allows for null while Live does not.
    /// </summary>
    private CameraSetup? cameras;

    public void Dispose()
    {
        // The cameras go before the app, as the recordings' clock reads the app's scene.
        cameras?.Dispose();
        app.Dispose();
    }

    private static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "recordings", name);

    /// <summary>
    /// Handed over as a method, so a recording reads the current scene time whenever it asks, not
    /// the time at which it was made.
    /// </summary>
    private TimeSpan SceneClock() => TimeSpan.FromSeconds(app.Scene.Time.Time);

    private RecordedCamera Source(string name, bool loop = true)
    {
        var recording = new RecordedCamera(Recording(name), loop: loop, clock: SceneClock);
        recordings.Add(recording);
        return recording;
    }

    private LiveCamera Live => cameras!.Live!;

    private ScanScreenBehaviour Screen => app.Main.ScanScreen;

    // The scan screen shown with these cameras as the machine's webcams; the catalogue holds question 1 unless told.
    private void StartScanning(bool mountCatalogue = true, string? windowJson = null, params RecordedCamera[] webcams)
    {
        // Has to be written before the next lines, which read the kept camera and mirror choice
        // from it.
        if (windowJson != null)
            File.WriteAllText(Path.Combine(app.DataDir, WindowPlacement.FileName), windowJson);
        var (chosen, mirror) = WindowPlacement.ReadCameraChoice(Path.Combine(app.DataDir, WindowPlacement.FileName));
        cameras = CameraSetup.Create(null, app.Services.Log, chosenCamera: chosen, listWebcams: () => webcams);
        // With the tutorial marked as seen, the app is expected to come up on the scan screen
        // alone, which is asserted below.
        app.StartMain(cameras, "{\"sawTutorial\":true}", mirror);
        app.Step();
        app.FinishLoading();
        Assert.Equal(["ScanScreen"], app.ShownWindows());
        if (mountCatalogue)
            MountCatalogue();
    }

    /// <summary>
    /// Mounts first and announces afterwards, so whoever hears the message finds the catalogue in
    /// place. Tests that must not open a question yet leave this out, or call it later themselves.
    /// </summary>
    private void MountCatalogue()
    {
        app.Mount(OneDiscipline(Question("1", "One")));
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
    }

    // One frame of the host; then the camera's own threads and the decode are let finish what is due, so that
    // what is measured is the app's frames, not this machine's speed.
    private void Frame()
    {
        app.Step();
        var controller = app.Scene.FindComponent<QRCodeDecodeController>()!;
        // The limit is in real time: the scene's clock does not move inside the loop, so it could
        // never end the wait.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Three things have to settle: the recordings have delivered what is due, the live
        // camera's device has no work pending, and no decode is running. Stopping earlier would
        // let a slow machine push a result into a later frame and upset the timings asserted
        // below.
        while (!recordings.All(r => r.IsCaughtUp) || !Live.WaitForDevice(TimeSpan.Zero) || controller.isDecodeInFlight)
        {
            Assert.True(DateTime.UtcNow < deadline, "The camera or the decoder did not keep up.");
            Thread.Sleep(1);
        }
    }

    private void Frames(double seconds)
    {
        // Rounded rather than cut, so that a quotient such as 11.999 gives 12 frames and not 11.
        for (int i = 0; i < (int)Math.Round(seconds / AppHarness.Frame); i++)
            Frame();
    }

    /// <summary>
    /// Needs both the banner to be active and its text to be the one for this status and camera, so
    /// text left in a hidden banner does not count.
    /// </summary>
    private bool MessageShown(CameraStatus status) =>
        Screen.tCameraMessage!.Owner.ActiveInHierarchy
        && Screen.tCameraMessage.Text == ScanScreenBehaviour.cameraTroubleText(status, Live.SourceName);

    /// <summary>
    /// A tray that is null counts as not shown.
    /// </summary>
    private bool TrayShown => Screen.tray is { ActiveInHierarchy: true };

    [Fact]
    public void A_code_that_appears_after_two_seconds_opens_its_question_within_half_a_second()
    {
        var recording = Source("blank-then-code.mjpeg");
        StartScanning(webcams: recording);
        Frame();
        // OpenedAt is on the scene's clock and the recording is blank for its first two seconds,
        // so the sum is the scene time at which the code comes into view.
        var appears = recording.OpenedAt.TotalSeconds + 2.0;
        // Gives up one second after the code appears, so a code that is never read fails the
        // assertion below instead of looping for ever.
        while (app.Scene.Time.Time < appears + 1 && app.ShownWindows().SequenceEqual(["ScanScreen"]))
            Frame();

        Assert.Equal(["QuestionScreen"], app.ShownWindows());
        var opened = app.Scene.Time.Time;
        // The lower bound matters too: a question opened before the code was in view would give a
        // negative difference.
        Assert.InRange(opened - appears, 0, 0.5);
        // The frames were read, with and without their tables, and none was rejected.
        Assert.True(Live.Decoder.Decoded >= 60, Live.Decoder.Decoded + " frames read");
        Assert.Equal(0, Live.Decoder.Rejected);
    }

    [Fact]
    public void Frames_that_cannot_be_read_are_said_after_three_seconds_and_the_tray_is_offered()
    {
        StartScanning(webcams: Source("unreadable.mjpeg"));
        // Stops short of the three seconds; the further 0.4 below brings the run to 3.2, so the
        // message has to arrive between the two checks.
        Frames(2.8);
        Assert.False(Screen.tCameraMessage!.Owner.ActiveInHierarchy);
        Assert.False(TrayShown);

        Frames(0.4);
        Assert.True(MessageShown(CameraStatus.NoPicture), Screen.tCameraMessage.Text);
        Assert.True(TrayShown);
        Assert.Contains("unreadable.mjpeg", Screen.tCameraMessage.Text, StringComparison.Ordinal);

        // The tray works meanwhile: a code clicked there opens its question.
        var tiles = Screen.tray!.GetComponent<DemoTray>()!.Content!;
        Assert.NotEmpty(tiles.Children);
        app.Click(tiles.Children[0]);
        Frames(0.5);
        Assert.Equal(["QuestionScreen"], app.ShownWindows());
    }

    [Fact]
    public void A_camera_unplugged_while_scanning_is_said_and_scanning_resumes_when_it_is_back()
    {
        // The catalogue is not there yet, so the code in view opens nothing until the camera is back.
        StartScanning(mountCatalogue: false, webcams: Source("code.mjpeg", loop: false));
        // The recording does not loop. It is still playing at 0.3 seconds and has run out by 0.7,
        // which the camera reports as unplugged.
        Frames(0.3);
        Assert.Equal(CameraStatus.Showing, Live.Status);
        Assert.False(TrayShown);

        Frames(0.4);
        Assert.True(MessageShown(CameraStatus.Unplugged), Screen.tCameraMessage!.Text);
        Assert.True(TrayShown);

        // Mounted while the camera is away, so the question can only come from a code read after
        // the camera is opened again.
        MountCatalogue();
        // Opened again a few seconds later, the camera shows its picture and the code opens the question.
        Frames(LiveCamera.ReopenSeconds + 0.5);
        Assert.Equal(["QuestionScreen"], app.ShownWindows());
    }

    [Fact]
    public void The_camera_button_steps_through_the_cameras_by_name_and_the_choice_is_kept()
    {
        StartScanning(mountCatalogue: false, webcams: [Source("unreadable.mjpeg"), Source("code.mjpeg")]);
        Assert.True(Screen.bCamera!.Owner.ActiveInHierarchy);
        // With no choice kept, the first camera in the list is opened.
        Assert.Equal("unreadable.mjpeg", Live.SourceName);

        app.Click(Screen.bCamera.Owner);
        Frames(0.2);
        Assert.Equal("code.mjpeg", Live.SourceName);
        Assert.Equal(Texts.Format(TextKey.ScanCameraChosen, "code.mjpeg"), Screen.tHint!.Text);
        Assert.Equal(CameraStatus.Showing, Live.Status);
        // The click stores the camera's name; the mirror part still reads true because that button
        // was not touched.
        Assert.Equal(("code.mjpeg", true), WindowPlacement.ReadCameraChoice(Path.Combine(app.DataDir, WindowPlacement.FileName)));
    }

    [Fact]
    public void The_camera_kept_in_window_json_is_the_one_opened()
    {
        // The kept camera is second in the list, so opening the first by default would fail here.
        StartScanning(windowJson: "{\"language\":\"en\",\"camera\":\"code.mjpeg\"}", webcams: [Source("unreadable.mjpeg"), Source("code.mjpeg")]);
        Assert.Equal("code.mjpeg", Live.SourceName);
    }

    [Fact]
    public void With_one_camera_there_is_no_camera_button()
    {
        StartScanning(webcams: Source("code.mjpeg"));
        // The mirror button stays, as it does not depend on how many cameras there are.
        Assert.False(Screen.bCamera!.Owner.ActiveInHierarchy);
        Assert.True(Screen.bMirror!.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks in the draw commands for the one that draws the camera's picture; Single throws if
    /// there is none or more than one. Mirrored means the horizontal texture coordinate runs
    /// backwards, for example from 1 to 0 instead of from 0 to 1.
    /// </summary>
    private bool PictureDrawnMirrored()
    {
        var picture = app.Draw().Single(c => c.Kind == DrawCommandKind.Picture && ReferenceEquals(c.Picture, Screen.cameraPicture!.Picture));
        return picture.Uv.X > picture.Uv.Z;
    }

    [Fact]
    public void The_preview_is_mirrored_until_turned_off_and_the_choice_is_kept()
    {
        StartScanning(mountCatalogue: false, webcams: Source("blank-then-code.mjpeg"));
        Frames(0.2);
        Assert.True(PictureDrawnMirrored());

        app.Click(Screen.bMirror!.Owner);
        Frame();
        Assert.False(PictureDrawnMirrored());
        Assert.Equal(Texts.Get(TextKey.ScanMirrorOff), Screen.tHint!.Text);
        // The camera's name is expected beside the mirror choice although the camera button was
        // never clicked.
        Assert.Equal(("blank-then-code.mjpeg", false), WindowPlacement.ReadCameraChoice(Path.Combine(app.DataDir, WindowPlacement.FileName)));

        app.Click(Screen.bMirror.Owner);
        Frame();
        Assert.True(PictureDrawnMirrored());
    }

    [Fact]
    public void A_preview_kept_unmirrored_starts_unmirrored()
    {
        // The stored flag is the reverse of the value read: mirrorOff true becomes a mirror value
        // of false, which StartScanning passes to the app.
        StartScanning(mountCatalogue: false, windowJson: "{\"mirrorOff\":true}", webcams: Source("code.mjpeg"));
        Frames(0.2);
        Assert.False(PictureDrawnMirrored());
    }

    [Theory]
    [InlineData(450, 800, AppLanguage.English)]
    [InlineData(360, 640, AppLanguage.English)]
    [InlineData(1280, 720, AppLanguage.English)]
    [InlineData(450, 800, AppLanguage.BrazilianPortuguese)]
    [InlineData(360, 640, AppLanguage.BrazilianPortuguese)]
    public void The_camera_message_the_tray_and_both_buttons_fit_the_window(int width, int height, AppLanguage language)
    {
        // The language and canvas size are set before the app's main screen starts, so it comes up
        // with the texts and the space under test.
        Texts.Use(language);
        app.Scene.CanvasSize = CanvasFit.Follow(new System.Numerics.Vector2(width, height), AppCanvas.MinimumSize).CanvasSize;
        // A long name, as some systems give cameras, in the longest message.
        var longName = Path.Combine(Path.GetTempPath(), "HD Pro Webcam C920 (046d-082d) on USB bus 3.mjpeg");
        File.Copy(Recording("unreadable.mjpeg"), longName, overwrite: true);
        try
        {
            StartScanning(webcams: [new RecordedCamera(longName, clock: SceneClock), Source("code.mjpeg")]);
            // Past the three seconds after which unreadable frames are reported, so the banner is
            // showing when the layout is checked.
            Frames(3.2);
        }
        finally
        {
            File.Delete(longName);
        }
        Assert.True(MessageShown(CameraStatus.NoPicture));
        Assert.True(Screen.bCamera!.Owner.ActiveInHierarchy && Screen.bMirror!.Owner.ActiveInHierarchy && TrayShown);
        // Collects the faults of every message before asserting, so one run lists them all with
        // the status they belong to.
        var faults = QalVindr.Tests.layout.LayoutCheck.Faults(Screen.Owner);
        // Every other message, in the same banner.
        foreach (var status in new[] { CameraStatus.Unplugged, CameraStatus.Busy, CameraStatus.Refused, CameraStatus.Unreadable, CameraStatus.Failed })
        {
            // The text is put in directly instead of bringing about each camera state, since only
            // its fit in the banner is checked here.
            Screen.tCameraMessage!.Text = ScanScreenBehaviour.cameraTroubleText(status, Live.SourceName)!;
            faults.AddRange(QalVindr.Tests.layout.LayoutCheck.Faults(Screen.Owner).Select(f => status + ": " + f));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_picture_held_up_in_front_of_the_camera_is_not_mirrored()
    {
        StartScanning(mountCatalogue: false, webcams: Source("code.mjpeg"));
        Frames(0.2);
        cameras!.Card.HoldUp(QalVindr.Platform.Qr.QrEncoder.Encode("QalVindrQuestion_1", 200));
        Frame();
        Assert.False(PictureDrawnMirrored());
        // Taking the card away brings the mirrored picture back without a click, so holding it up
        // must not change the mirror choice itself.
        cameras.Card.TakeAway();
        Frame();
        Assert.True(PictureDrawnMirrored());
    }
}
