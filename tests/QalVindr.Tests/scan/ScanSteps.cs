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
