/*
 * Replaces a real camera with two counters and a running flag, so a test can tell when the app
 * starts and stops its camera without needing a device or any pictures.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Tests.scene;

/// <summary>A camera that only counts starts and stops.</summary>
public sealed class FakeCameraPreview : ICameraPreview
{
    public int Starts { get; private set; }
    public int Stops { get; private set; }

    /// <summary>
    /// Counts each call, even when already running, so a double start shows in the number.
    /// </summary>
    public void Start()
    {
        Starts++;
        IsRunning = true;
    }

    public void Stop()
    {
        Stops++;
        IsRunning = false;
    }

    public bool IsRunning { get; private set; }
    public int Width => 0;
    public int Height => 0;
    public Picture Frame => throw new InvalidOperationException("no frames");
    public long FrameNumber => 0;
    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination) => false;
}
