using ZXing;

namespace QalVindr.Platform.Qr;

/// <summary>
/// What the library's detector and decoder throw when a grid placed on a picture holds no readable code: a search
/// that trips over a malformed grid has found nothing, and any other exception is a fault of ours.
/// </summary>
internal static class GridFailure
{
    public static bool IsNoCode(Exception e) =>
        e is ReaderException or NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidOperationException;
}
