namespace QalVindr.Platform.Camera;

/// <summary>How a camera format carries its pictures, as far as reading them goes.</summary>
public enum CameraFormatKind
{
    /// <summary>Raw pixels (YUYV, NV12, RGB) that the capture library turns into a bitmap.</summary>
    Uncompressed,

    /// <summary>One JPEG picture a frame (MJPEG).</summary>
    Mjpeg,

    /// <summary>A format the app cannot read: grey infrared, H.264, a pixel layout the capture library does not know.</summary>
    Unreadable,
}
