namespace QalVindr.scan;

/// <summary>
/// Reads one QR code from a block of pixels. Implementations decode QR codes only, also try the picture turned
/// to other orientations and colour-inverted, and read the text as UTF-8.
/// </summary>
/// <remarks>
/// <paramref name="pixels"/> holds <c>width × height</c> colours, row by row, top row first (the order in which
/// the camera preview hands out a rectangle of its frame); alpha is always 255. The scan controller calls this on
/// a worker thread, never two calls on one instance at the same time, and does not touch the array while a call
/// runs. An implementation may throw; the controller then goes on scanning.
/// </remarks>
public interface IQrBlockDecoder
{
    /// <summary>The text of the code found in the block, or null when there is none.</summary>
    string? Decode(Rgba[] pixels, int width, int height);
}
