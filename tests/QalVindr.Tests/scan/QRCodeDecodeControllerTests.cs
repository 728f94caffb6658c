using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.scan;
using QalVindr.shell;

namespace QalVindr.Tests.scan;

public sealed class QRCodeDecodeControllerTests : IDisposable
{
    private readonly AppHarness s = new();
    private readonly FakeCamera camera = new() { Width = 1280, Height = 720, IsRunning = true };
    private readonly FakeDecoder decoder = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(1280, 720, 720, 280, 0)]
    [InlineData(640, 480, 480, 80, 0)]
    [InlineData(720, 1280, 720, 0, 280)]
    [InlineData(641, 480, 480, 80, 0)]
    [InlineData(101, 250, 101, 0, 74)]
    public void SamplesTheCentredSquareOfTheShorterSide(int width, int height, int side, int x, int y)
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
        Assert.Equal(FakeCamera.ColourAt(x + side - 1, y + side - 1) with { A = 255 }, decoder.LastPixel);
    }

    [Fact]
    public void APlaceholderSizeIsSkippedAndLeavesTheSideUnfixed()
    {
        camera.Width = camera.Height = 16;
        var controller = s.AddScanController(camera, decoder);

        s.Step(16, controller);
        Assert.Empty(camera.Reads);
        Assert.False(controller.isInit);
        Assert.Equal(350, controller.blockWidth);

        camera.Width = 640;
        camera.Height = 480;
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
    public void TheSideFollowsTheFrameWhenItsSizeChanges(int firstWidth, int firstHeight, int width, int height, int side, int x, int y)
    {
        camera.Width = firstWidth;
        camera.Height = firstHeight;
        var controller = s.AddScanController(camera, decoder);
        s.Step(1, controller);
        camera.Width = width;
        camera.Height = height;
        camera.Reads.Clear();

        s.Step(15, controller);

        Assert.Equal([(x, y, side, side)], camera.Reads);
        Assert.Equal(side, controller.blockWidth);
        Assert.Equal((side, side), decoder.LastSize);
        Assert.Equal(side * side, controller.targetColorARR!.Length);
        Assert.Equal(FakeCamera.ColourAt(x + side - 1, y + side - 1) with { A = 255 }, decoder.LastPixel);
    }

    [Fact]
    public void ALaterFrameWithASideOfExactlyTheMinimumIsSkipped()
    {
        var controller = s.AddScanController(camera, decoder);
        s.Step(1, controller);
        camera.Width = 100;
        camera.Height = 400;

        s.Step(30, controller);

        Assert.Single(camera.Reads);
        Assert.Equal(720, controller.blockWidth);
    }

    [Fact]
    public void SamplesTheFirstFrameAndThenEveryFifteenth()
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
    public void NoBlockIsSampledWhileADecodeIsStillRunning()
    {
        using var gate = new ManualResetEventSlim(false);
        decoder.Gate = gate;
        var controller = s.AddScanController(camera, decoder);
        s.Step(1);
        var block = controller.targetColorARR!;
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
        s.Step(15, controller);
        Assert.Equal(2, camera.Reads.Count);
    }

    [Fact]
    public void ACodeHeldInViewIsPublishedOnceUntilReset()
    {
        decoder.Answers.Add("QalVindrQuestion_1");
        var controller = s.AddScanController(camera, decoder);
        var direct = new List<string>();
        controller.onQRScanFinished += text => direct.Add(text + " before bus: " + !s.Bus.Finished.Any());

        s.Step(120, controller);
        Assert.Equal(["QRCodeDecodeController.QRScanFinished:QalVindrQuestion_1"], s.Bus.Finished);
        Assert.Equal(["QalVindrQuestion_1 before bus: True"], direct);
        // Nothing is sampled while the result is held.
        Assert.Equal(1, decoder.Calls);

        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        s.Step(120, controller);
        Assert.Equal(2, s.Bus.Finished.Count());
    }

    [Fact]
    public void TwoResetsInARowActAsOne()
    {
        decoder.Answers.Add("A");
        var controller = s.AddScanController(camera, decoder);
        s.Step(16, controller);
        Assert.Single(s.Bus.Finished);

        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        s.Step(120, controller);

        Assert.Equal(2, s.Bus.Finished.Count());
    }

    [Fact]
    public void AResetFromInsideThePublishLetsTheNextCodeThrough()
    {
        // The scan screen resets the controller while the result is being published.
        decoder.Answers.AddRange(["NotOurs", null, "QalVindrQuestion_2"]);
        Callback<string> resetAtOnce = _ => Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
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

        Assert.Equal(
            ["QRCodeDecodeController.QRScanFinished:NotOurs", "QRCodeDecodeController.QRScanFinished:QalVindrQuestion_2"],
            s.Bus.Finished.Take(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADecodeRunningAtAStopIsNeverPublished(bool restartBeforeItEnds)
    {
        using var gate = new ManualResetEventSlim(false);
        decoder.Gate = gate;
        decoder.Answers.AddRange(["Old", null]);
        var controller = s.AddScanController(camera, decoder);
        s.Step(1);
        Assert.True(controller.isDecodeInFlight);

        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
        if (restartBeforeItEnds)
            Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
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
    public void ADecoderErrorIsSwallowedAndScanningGoesOn()
    {
        decoder.Answers.AddRange([new InvalidOperationException("broken"), "B"]);
        var controller = s.AddScanController(camera, decoder);

        s.Step(31, controller);

        Assert.Equal(["QRCodeDecodeController.QRScanFinished:B"], s.Bus.Finished);
    }

    [Fact]
    public void StartAndStopSwitchTheCameraAndResetLeavesIt()
    {
        s.AddScanController(camera, decoder);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
        Assert.Equal((1, 1), (camera.Starts, camera.Stops));
    }

    [Fact]
    public void AMissingCameraIsLoggedOnceAndNothingIsSampled()
    {
        var controller = s.AddScanController(null, decoder);

        s.Step(31, controller);
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);

        Assert.Single(s.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("camera", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0, decoder.Calls);
    }

    [Fact]
    public void WithoutADecoderSetTheFirstRunMakesThePlatformOneAndLogsNoError()
    {
        var controller = s.AddScanController(new FakeCamera { Width = 200, Height = 200, IsRunning = true }, decoder);
        controller.barReader = null;

        s.Step(1, controller);

        Assert.IsType<QrBlockDecoder>(controller.barReader);
        Assert.DoesNotContain(s.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void DecodeByStaticPicGivesTheTextOrDecodeFailed()
    {
        var code = PictureCodec.Decode(new QrPngWriter().EncodePng("QalVindrQuestion_7", 200));

        Assert.Equal("QalVindrQuestion_7", QRCodeDecodeController.DecodeByStaticPic(code));
        Assert.Equal("decode failed!", QRCodeDecodeController.DecodeByStaticPic(new Picture(200, 200)));
    }
}
