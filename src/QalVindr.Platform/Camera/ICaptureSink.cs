namespace QalVindr.Platform.Camera;

/// <summary>Where a capture source sends what it captures; called on the source's capture thread.</summary>
public interface ICaptureSink
{
    /// <summary>One frame as the device delivered it: a bitmap or a JPEG picture. Only valid during the call.</summary>
    void OnFrame(ReadOnlySpan<byte> image);

    /// <summary>The source stopped for good: the device was unplugged, a recording ended.</summary>
    void OnLost(CameraStatus reason, string message);
}
