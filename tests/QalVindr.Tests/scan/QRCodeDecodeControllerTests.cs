/*
 * Tests the scan controller frame by frame with a fake camera and a fake decoder. On a sampling
 * frame the controller copies a centred square from the camera and hands it to the decoder, which
 * runs alongside the frames. A later frame publishes the result, first to direct listeners and
 * then on the message bus, and holds it until a reset. The tests step the harness and count camera
 * reads, decoder calls and published messages. Sampling falls on frames 1, 16, 31 and so on, and
 * most step counts below follow from that.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.scan;
using QalVindr.shell.bus;

namespace QalVindr.Tests.scan;

public sealed class QRCodeDecodeControllerTests : IDisposable
{
    private readonly AppHarness s = new();
    /// <summary>
    /// Already running with a usable size, so a test can sample on its first frame without sending
    /// the start message.
    /// </summary>
    private readonly FakeCamera camera = new() { Width = 1280, Height = 720, IsRunning = true };
    private readonly FakeDecoder decoder = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Each offset is half of the difference between the sides, rounded down: (1280 - 720) / 2 =
    /// 280, (641 - 480) / 2 = 80 and (250 - 101) / 2 = 74. The side of 101 is the smallest that is
    /// still sampled, as 100 is skipped.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720, 280, 0)]
    [InlineData(640, 480, 480, 80, 0)]
    [InlineData(720, 1280, 720, 0, 280)]
    [InlineData(641, 480, 480, 80, 0)]
    [InlineData(101, 250, 101, 0, 74)]
    public void Samples_the_centred_square_of_the_shorter_side(int width, int height, int side, int x, int y)
    {
        camera.Width = width;
        camera.Height = height;
        var controller = s.AddScanController(camera, decoder);

        s.Step(1, controller);

        Assert.Equal([(x, y, side, side)], camera.Reads);
        Assert.Equal(side, controller.blockWidth);
        Assert.Equal((side, side), decoder.LastSize);
        // Colours keep their order and channels; alpha becomes opaque.
        Assert.Equal(FakeCamera.ColourAt(x, y) with { A = 255 }, decoder.FirstPixel);
        // The fake camera's colours encode their position, so the right last pixel shows that the
        // square's offset, width and row order are all kept.
        Assert.Equal(FakeCamera.ColourAt(x + side - 1, y + side - 1) with { A = 255 }, decoder.LastPixel);
    }

    [Fact]
    public void A_placeholder_size_is_skipped_and_leaves_the_side_unfixed()
    {
        camera.Width = camera.Height = 16;
        var controller = s.AddScanController(camera, decoder);

        // Sixteen frames cover two sampling frames, and both must pass without a read.
        s.Step(16, controller);
        Assert.Empty(camera.Reads);
        Assert.False(controller.isInit);
        // 350 is the side the controller holds until a usable frame sets it.
        Assert.Equal(350, controller.blockWidth);

        camera.Width = 640;
        camera.Height = 480;
        // Fifteen more frames reach exactly one sampling frame, number 31, hence the single read.
        s.Step(15, controller);
        Assert.Equal([(80, 0, 480, 480)], camera.Reads);
        Assert.True(controller.isInit);
    }

    [Theory]
    // A picture dropped in front of a webcam, and the webcam again once it is taken away.
    [InlineData(1280, 720, 512, 512, 512, 0, 0)]
    [InlineData(512, 512, 1280, 720, 720, 280, 0)]
    // The next picture of a folder, smaller and then larger than the one before.
    [InlineData(600, 600, 400, 400, 400, 0, 0)]
    [InlineData(400, 400, 600, 500, 500, 50, 0)]
    // Same shorter side, other shape: the offsets follow.
    [InlineData(640, 480, 480, 640, 480, 0, 80)]
    public void The_side_follows_the_frame_when_its_size_changes(int firstWidth, int firstHeight, int width, int height, int side, int x, int y)
    {
        camera.Width = firstWidth;
        camera.Height = firstHeight;
        var controller = s.AddScanController(camera, decoder);
        s.Step(1, controller);
        camera.Width = width;
        camera.Height = height;
        // Drops the read of the first size, so the assertion below sees the new one alone.
        camera.Reads.Clear();

        s.Step(15, controller);

        Assert.Equal([(x, y, side, side)], camera.Reads);
        Assert.Equal(side, controller.blockWidth);
        Assert.Equal((side, side), decoder.LastSize);
        // The buffer must be resized with the side. Were it kept from a smaller frame, the camera
        // would refuse to fill it.
        Assert.Equal(side * side, controller.targetColorARR!.Length);
        Assert.Equal(FakeCamera.ColourAt(x + side - 1, y + side - 1) with { A = 255 }, decoder.LastPixel);
    }

    [Fact]
    public void A_later_frame_with_a_side_of_exactly_the_minimum_is_skipped()
    {
        var controller = s.AddScanController(camera, decoder);
        s.Step(1, controller);
        camera.Width = 100;
        camera.Height = 400;

        // Frames 16 and 31 would sample but are skipped, because the shorter side is 100. The side
        // and the one read from the first frame stay as they were.
        s.Step(30, controller);

        Assert.Single(camera.Reads);
        Assert.Equal(720, controller.blockWidth);
    }

    /// <summary>
    /// The steps add up to 46 frames, which hold the sampling frames 1, 16, 31 and 46. The decoder
    /// finds no code, so no held result interrupts the count.
    /// </summary>
    [Fact]
    public void Samples_the_first_frame_and_then_every_fifteenth()
    {
        var controller = s.AddScanController(camera, decoder);

        s.Step(1, controller);
        Assert.Equal(1, decoder.Calls);
        s.Step(14, controller);
        Assert.Equal(1, decoder.Calls);
        s.Step(1, controller);
        Assert.Equal(2, decoder.Calls);
        s.Step(30, controller);
        Assert.Equal(4, decoder.Calls);
    }

    [Fact]
    public void No_block_is_sampled_while_a_decode_is_still_running()
    {
        using var gate = new ManualResetEventSlim(false);
        // Set before the first step, so that the first decode already waits at the gate.
        decoder.Gate = gate;
        var controller = s.AddScanController(camera, decoder);
        s.Step(1);
        var block = controller.targetColorARR!;
        // A copy of the block while the decoder still has it. Sampling again would overwrite the
        // pixels being read, and comparing with the copy would show it.
        var before = (Rgba[])block.Clone();

        // Many sampling frames pass while the decoder is held.
        s.Step(61);

        Assert.True(controller.isDecodeInFlight);
        Assert.Single(camera.Reads);
        Assert.Equal(1, decoder.Calls);
        Assert.Equal(before, block);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => !controller.isDecodeInFlight, TimeSpan.FromSeconds(10)), "decode never ended");
        decoder.Gate = null;
        // Any fifteen frames in a row contain one sampling frame, so exactly one further read is
        // due.
        s.Step(15, controller);
        Assert.Equal(2, camera.Reads.Count);
    }

    [Fact]
    public void A_code_held_in_view_is_published_once_until_reset()
    {
        decoder.Answers.Add("QalVindrQuestion_1");
        var controller = s.AddScanController(camera, decoder);
        var direct = new List<string>();
        // Records whether the bus was still empty at the moment of the direct call, which fixes
        // the order of the two notifications.
        controller.onQRScanFinished += text => direct.Add(text + " before bus: " + !s.Bus.Finished.Any());

        s.Step(120, controller);
        Assert.Equal(["QRCodeDecodeController.QRScanFinished:QalVindrQuestion_1"], s.Bus.Finished);
        Assert.Equal(["QalVindrQuestion_1 before bus: True"], direct);
        // Nothing is sampled while the result is held.
        Assert.Equal(1, decoder.Calls);

        // The decoder goes on giving its last answer, so after the reset the same code is
        // published a second time and then held again.
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        s.Step(120, controller);
        Assert.Equal(2, s.Bus.Finished.Count());
    }

    [Theory]
    // Sampled on the first frame: published on the second, not at the next sampling frame.
    [InlineData(0, 2)]
    // A code that comes into view just after a sampling frame is sampled at the next one and published a frame later.
    [InlineData(1, 17)]
    public void A_finished_decode_is_published_on_the_next_frame(int codeFromFrame, int publishedAtFrame)
    {
        var controller = s.AddScanController(camera, decoder);
        for (int frame = 1; frame <= 40; frame++)
        {
            // Repeats the same answer on each frame. The decoder picks by call number, so every
            // call from then on finds this text. In the second row, frame 1 finds nothing, frame
            // 16 samples the code and frame 17 publishes it.
            if (frame > codeFromFrame)
                decoder.Answers.Add("QalVindrQuestion_1");
            s.Step(1, controller);
            if (s.Bus.Finished.Any())
            {
                Assert.Equal(publishedAtFrame, frame);
                return;
            }
        }
        Assert.Fail("the code was never published");
    }

    [Fact]
    public void Two_resets_in_a_row_act_as_one()
    {
        decoder.Answers.Add("A");
        var controller = s.AddScanController(camera, decoder);
        // The code is sampled on frame 1 and published on frame 2, so a result is being held when
        // the resets arrive.
        s.Step(16, controller);
        Assert.Single(s.Bus.Finished);

        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        s.Step(120, controller);

        Assert.Equal(2, s.Bus.Finished.Count());
    }

    [Fact]
    public void A_reset_from_inside_the_publish_lets_the_next_code_through()
    {
        // The scan screen resets the controller while the result is being published.
        decoder.Answers.AddRange(["NotOurs", null, "QalVindrQuestion_2"]);
        Callback<string> resetAtOnce = _ => Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        // Messenger is static, so the listener would outlive this test if the finally block did
        // not remove it.
        Messenger<string>.AddListener(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, resetAtOnce);
        try
        {
            var controller = s.AddScanController(camera, decoder);
            s.Step(91, controller);
        }
        finally
        {
            Messenger<string>.RemoveListener(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, resetAtOnce);
        }

        // The last answer repeats and each publish resets the controller, so the second code can
        // be published again. Only the first two messages are compared.
        Assert.Equal(
            ["QRCodeDecodeController.QRScanFinished:NotOurs", "QRCodeDecodeController.QRScanFinished:QalVindrQuestion_2"],
            s.Bus.Finished.Take(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_decode_running_at_a_stop_is_never_published(bool restartBeforeItEnds)
    {
        using var gate = new ManualResetEventSlim(false);
        decoder.Gate = gate;
        // Every answer after the first is null, so anything published could only be the result of
        // the decode that was stopped.
        decoder.Answers.AddRange(["Old", null]);
        var controller = s.AddScanController(camera, decoder);
        s.Step(1);
        Assert.True(controller.isDecodeInFlight);

        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
        // In this case scanning is already on again when the old decode ends. Being switched on is
        // therefore not enough to publish a result: it must belong to the current run.
        if (restartBeforeItEnds)
            Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
        // The waiting call either holds the gate already, and is released by Set, or finds null
        // and does not wait. Later calls are not held.
        decoder.Gate = null;
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => !controller.isDecodeInFlight, TimeSpan.FromSeconds(10)));
        if (!restartBeforeItEnds)
        {
            s.Step(60, controller);
            Assert.Empty(s.Bus.Finished);
            Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
        }
        s.Step(60, controller);

        Assert.Empty(s.Bus.Finished);
        Assert.Equal(1, camera.Stops);
        Assert.True(decoder.Calls > 1, "scanning goes on after the start");
    }

    [Fact]
    public void A_decoder_error_is_swallowed_and_scanning_goes_on()
    {
        // The first sample throws and the next, on frame 16, gives "B". It is then held, so 31
        // frames publish it once.
        decoder.Answers.AddRange([new InvalidOperationException("broken"), "B"]);
        var controller = s.AddScanController(camera, decoder);

        s.Step(31, controller);

        Assert.Equal(["QRCodeDecodeController.QRScanFinished:B"], s.Bus.Finished);
    }

    [Fact]
    public void Start_and_stop_switch_the_camera_and_reset_leaves_it()
    {
        // No frame is stepped here: the messages act on the camera at once, and adding the
        // controller does not start it.
        s.AddScanController(camera, decoder);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
        Assert.Equal((1, 1), (camera.Starts, camera.Stops));
    }

    [Fact]
    public void A_missing_camera_is_logged_once_and_nothing_is_sampled()
    {
        var controller = s.AddScanController(null, decoder);

        // Three sampling frames and then a start message each meet the missing camera, yet one
        // error line is allowed in total.
        s.Step(31, controller);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);

        Assert.Single(s.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("camera", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0, decoder.Calls);
    }

    [Fact]
    public void Without_a_decoder_set_the_first_run_makes_the_platform_one_and_logs_no_error()
    {
        var controller = s.AddScanController(new FakeCamera { Width = 200, Height = 200, IsRunning = true }, decoder);
        // Removes the decoder the harness was given, before the first frame, so the controller has
        // to make its own.
        controller.barReader = null;

        s.Step(1, controller);

        Assert.IsType<QrBlockDecoder>(controller.barReader);
        Assert.DoesNotContain(s.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void DecodeByStaticPic_gives_the_text_or_decode_failed()
    {
        // A round trip through real code: the text is encoded as a PNG, read back as a picture and
        // decoded. The blank picture below gives a fixed text instead of null or an exception, so
        // callers must compare with that text.
        var code = PictureCodec.Decode(new QrPngWriter().EncodePng("QalVindrQuestion_7", 200));

        Assert.Equal("QalVindrQuestion_7", QRCodeDecodeController.DecodeByStaticPic(code));
        Assert.Equal("decode failed!", QRCodeDecodeController.DecodeByStaticPic(new Picture(200, 200)));
    }
}
