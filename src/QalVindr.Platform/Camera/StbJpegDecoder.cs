using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Camera;

/// <summary>The managed JPEG decoder of <see cref="PictureCodec"/>, for hosts without a faster one.</summary>
public sealed class StbJpegDecoder : IJpegDecoder
{
    private const int MaxPixels = 16_000_000;

    public bool TryDecode(ReadOnlySpan<byte> jpeg, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        if (!PictureCodec.TryDecode(jpeg, out var picture, out _, MaxPixels))
            return false;
        width = picture.Width;
        height = picture.Height;
        rgba = picture.Pixels;
        return true;
    }
}
