using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Tests.scan;

/// <summary>
/// A camera whose size and state the test sets, counting its starts and stops. Its frame stays the placeholder;
/// each pixel it hands out encodes its own position.
/// </summary>
public sealed class FakeCamera : ICameraPreview
{
    public int Width { get; set; } = CameraFrame.PlaceholderSide;
    public int Height { get; set; } = CameraFrame.PlaceholderSide;
    public bool IsRunning { get; set; }
    public Picture Frame { get; } = CameraFrame.NewPlaceholder();
    public long FrameNumber { get; set; }
    public int Starts { get; private set; }
    public int Stops { get; private set; }
    public List<(int X, int Y, int Width, int Height)> Reads { get; } = [];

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

    /// <summary>The colour the camera reports at a pixel: its x and y (low bytes), and an alpha that is not opaque.</summary>
    public static Rgba ColourAt(int x, int y) => new((byte)x, (byte)y, (byte)(x >> 8), 10);

    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination)
    {
        Reads.Add((x, y, width, height));
        if (!IsRunning || x < 0 || y < 0 || x + width > Width || y + height > Height || destination.Length < width * height)
            return false;
        for (int row = 0; row < height; row++)
            for (int column = 0; column < width; column++)
                destination[row * width + column] = ColourAt(x + column, y + row);
        return true;
    }
}
