using System.Globalization;

namespace QalVindr.Platform.Camera;

/// <summary>One picture format a camera offers: size, frame rate and how the frames are carried.</summary>
/// <param name="Name">The format's own name as the device reports it (such as "YUYV" or "MJPG"), for the log.</param>
public sealed record CameraFormat(int Width, int Height, double FramesPerSecond, CameraFormatKind Kind, string Name = "")
{
    public long Area => (long)Width * Height;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} {(Name.Length > 0 ? Name : Kind.ToString())} at {FramesPerSecond:0.##} fps");
}
