/*
 * Stands in for a real camera in tests: Start and Stop flip the running flag and add to their
 * counts, while GetPixels answers false without touching its destination.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Tests.shell;

/// <summary>A camera that only counts starts and stops; its picture stays the placeholder.</summary>
public sealed class FakeCameraPreview : ICameraPreview
{
    public int Starts { get; private set; }
    public int Stops { get; private set; }

    public void Start()
    {
        // A second Start without a Stop in between still adds one, so a test can notice doubled
        // calls.
        Starts++;
        IsRunning = true;
    }

    public void Stop()
    {
        Stops++;
        IsRunning = false;
    }

    public bool IsRunning { get; private set; }
    public int Width => CameraFrame.PlaceholderSide;
    public int Height => CameraFrame.PlaceholderSide;
    public Picture Frame { get; } = CameraFrame.NewPlaceholder();
    public long FrameNumber => 0;
    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination) => false;
}
