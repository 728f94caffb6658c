using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

// Contract placeholder; the implementation replaces this file.
public interface ICameraPreview
{
    void Start();
    void Stop();
    bool IsRunning { get; }
    int Width { get; }
    int Height { get; }
    Picture Frame { get; }
    long FrameNumber { get; }
    bool GetPixels(int x, int y, int width, int height, Rgba[] destination);
}
