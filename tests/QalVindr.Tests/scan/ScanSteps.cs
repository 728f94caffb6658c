using QalVindr.Platform.Camera;
using QalVindr.scan;

namespace QalVindr.Tests.scan;

/// <summary>The harness's steps for the scan controller: placing one, and frames that wait for each decode.</summary>
internal static class ScanSteps
{
    public static QRCodeDecodeController AddScanController(this AppHarness app, ICameraPreview? camera, IQrBlockDecoder decoder)
    {
        var controller = app.Scene.CreateObject("QRCodeDecodeController").AddComponent<QRCodeDecodeController>();
        controller.e_DeviceController = camera;
        controller.barReader = decoder;
        return controller;
    }

    /// <summary>
    /// The scan window on the canvas over a camera that shows the pictures held up to it, with a scan controller
    /// reading them with the app's decoder.
    /// </summary>
    public static (StillPictureCamera Camera, QRCodeDecodeController Controller) AddStillPictureScan(this AppHarness app)
    {
        var camera = new StillPictureCamera();
        var controller = app.AddScanController(camera, new QrBlockDecoder());
        ScanWindowBuilder.Build(app.Canvas.CreateChild(ScanWindowBuilder.Name), camera);
        return (camera, controller);
    }

    /// <summary>Steps frames, letting each started decode finish before the next frame.</summary>
    public static void Step(this AppHarness app, int frames, QRCodeDecodeController? controller)
    {
        for (int i = 0; i < frames; i++)
        {
            app.Step();
            if (controller != null)
                Assert.True(SpinWait.SpinUntil(() => !controller.isDecodeInFlight, TimeSpan.FromSeconds(10)), "decode never ended");
        }
    }
}
