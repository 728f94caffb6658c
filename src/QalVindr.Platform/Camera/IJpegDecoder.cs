namespace QalVindr.Platform.Camera;

/// <summary>Decodes a whole JPEG picture into top-to-bottom RGBA; called on a capture thread.</summary>
public interface IJpegDecoder
{
    /// <summary>
    /// Decodes <paramref name="jpeg"/> into <paramref name="rgba"/>, replacing the array when its length does not
    /// fit. False when the picture cannot be decoded.
    /// </summary>
    bool TryDecode(ReadOnlySpan<byte> jpeg, ref byte[] rgba, out int width, out int height);
}
