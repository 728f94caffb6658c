/*
 * Takes codes made by the batch tool's writer through a camera, the scan controller and the real
 * decoder to the message they end in. One test goes by way of files on disk and a mounted
 * catalogue, the other lays a picture over a fake live camera.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.scan;
using QalVindr.shell.bus;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.scan;

/// <summary>The batch tool's picture, held up to the still camera, opens its question through the real decoder.</summary>
public sealed class ScanRoundTripTests : IDisposable
{
    private readonly AppHarness s = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qalvindr-round-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        s.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    [Fact]
    public void A_printed_code_opens_its_question()
    {
        // The batch run has to come first: it fills the folder with the picture held up below, and
        // 0 is its exit code for success.
        Assert.Equal(0, QrBatchCommand.Run("QalVindrQuestion", "2", folder, 300, new QrPngWriter(), TextWriter.Null, TextWriter.Null));
        s.Mount(QuestionsWithIds("1", "2"));
        var (camera, controller) = s.AddStillPictureScan();

        Assert.Null(camera.HoldUpFile(Path.Join(folder, "QalVindrQuestion_2.png")));
        s.Step(31, controller);

        Assert.Contains("QuestionsDataManager.eventUserScanQuestion:2", s.Bus.Events);
        // Stopping the scanner also takes the held picture away from the camera.
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
        Assert.False(camera.HasPicture);
    }

    [Fact]
    public void A_picture_dropped_in_front_of_a_wider_webcam_is_read()
    {
        var webcam = new FakeCamera { Width = 1280, Height = 720 };
        var camera = new CardOverLiveCamera(new StillPictureCamera(), webcam);
        camera.Start();
        var controller = s.AddScanController(camera, new QrBlockDecoder());
        s.Step(1, controller);
        // The block takes the shorter side of the 1280 by 720 webcam. It is already set when the
        // 512 px card is held up, so the card is read over a view of another size.
        Assert.Equal(720, controller.blockWidth);

        camera.Card.HoldUp(PictureCodec.Decode(new QrPngWriter().EncodePng("QalVindrQuestion_5", 512)));
        s.Step(30, controller);

        Assert.Equal(["QRCodeDecodeController.QRScanFinished:QalVindrQuestion_5"], s.Bus.Finished);
    }
}
