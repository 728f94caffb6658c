namespace QalVindr.Platform.Camera;

/// <summary>
/// Picks the format a webcam is opened in. Smoothness first: the largest size up to 1280 × 720 that runs at
/// 24 frames a second or more; most webcams give that size at 30 only as MJPEG, and uncompressed at 5 to 10.
/// </summary>
public static class CameraFormatChooser
{
    /// <summary>The largest picture asked for: enough for a printed code at reading distance, cheap to decode.</summary>
    public const long TargetArea = 1280L * 720;

    /// <summary>The slowest rate that still gives a smooth preview.</summary>
    public const double SmoothFramesPerSecond = 24;

    /// <summary>
    /// The best readable format of <paramref name="offered"/>, or null when none can be read. In order: sizes up to
    /// 1280 × 720 before larger ones; smooth rates before slow ones; the larger size (the smaller, above the
    /// target); the higher rate; uncompressed before MJPEG, which costs a decode; the first listed.
    /// </summary>
    public static CameraFormat? Choose(IEnumerable<CameraFormat> offered)
    {
        ArgumentNullException.ThrowIfNull(offered);
        return offered
            .Where(f => f.Kind != CameraFormatKind.Unreadable && f.Width > 0 && f.Height > 0)
            .OrderBy(f => f.Area <= TargetArea ? 0 : 1)
            .ThenBy(f => IsSmooth(f) ? 0 : 1)
            .ThenByDescending(f => f.Area <= TargetArea ? f.Area : -f.Area)
            .ThenByDescending(f => f.FramesPerSecond)
            .ThenBy(f => f.Kind == CameraFormatKind.Uncompressed ? 0 : 1)
            .FirstOrDefault();
    }

    /// <summary>True at 24 frames a second or more; 23.976 (film rate) counts.</summary>
    public static bool IsSmooth(CameraFormat format) => format.FramesPerSecond >= SmoothFramesPerSecond - 0.05;
}
