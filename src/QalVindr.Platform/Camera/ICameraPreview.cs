using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>
/// A live picture source: a webcam, or pictures standing in for one. All members are called on the main thread.
/// </summary>
public interface ICameraPreview
{
    /// <summary>Switches the camera on. A camera that cannot start logs why and stays not running.</summary>
    void Start();

    /// <summary>Switches the camera off and clears the picture: <see cref="Frame"/> is the placeholder again.</summary>
    void Stop();

    /// <summary>The camera exists and is delivering pictures.</summary>
    bool IsRunning { get; }

    /// <summary>Width of the current frame in pixels; 16 until the first frame arrives.</summary>
    int Width { get; }

    /// <summary>Height of the current frame in pixels; 16 until the first frame arrives.</summary>
    int Height { get; }

    /// <summary>
    /// The picture to display. The same instance for the camera's life: a new frame replaces its pixels (its
    /// <see cref="Picture.Version"/> changes). A 16 × 16 placeholder until the first frame and after a stop.
    /// </summary>
    Picture Frame { get; }

    /// <summary>Counts the frames shown so far; changes whenever <see cref="Frame"/> gets new pixels.</summary>
    long FrameNumber { get; }

    /// <summary>
    /// Copies the colours of a rectangle of the current frame into <paramref name="destination"/>, rows from top
    /// to bottom, <paramref name="width"/> colours a row. Returns false, copying nothing, when the camera is not
    /// running, the rectangle does not lie inside the frame, or the destination is too small.
    /// </summary>
    bool GetPixels(int x, int y, int width, int height, Rgba[] destination);
}
