using System.Buffers.Binary;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Desktop.Camera;

/// <summary>
/// Turns the image of one webcam buffer into top-to-bottom RGBA. The capture library hands either a device-
/// independent bitmap (uncompressed formats, already converted to RGB) or the device's JPEG/PNG data.
/// </summary>
internal static class FrameConverter
{
    /// <summary>
    /// Converts <paramref name="image"/> into <paramref name="rgba"/>, growing it when the size changed. False
    /// when the data is not a picture this converter reads.
    /// </summary>
    public static bool TryConvert(ReadOnlySpan<byte> image, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        if (image.Length >= 54 && image[0] == (byte)'B' && image[1] == (byte)'M')
            return TryConvertBitmap(image, ref rgba, out width, out height);
        if (!PictureCodec.TryDecode(image, out var picture, out _, 16_000_000))
            return false;
        width = picture.Width;
        height = picture.Height;
        rgba = picture.Pixels;
        return true;
    }

    private static bool TryConvertBitmap(ReadOnlySpan<byte> image, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        int offset = BinaryPrimitives.ReadInt32LittleEndian(image[10..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(image[18..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(image[22..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(image[28..]);
        bool bottomUp = h > 0;
        h = Math.Abs(h);
        if (w <= 0 || h <= 0 || (long)w * h > 16_000_000 || (bits != 24 && bits != 32))
            return false;
        int bytesPerPixel = bits / 8;
        int stride = ((w * bits) + 31) / 32 * 4;
        if (offset < 0 || offset + (long)stride * h > image.Length)
            return false;
        if (rgba.Length != w * h * 4)
            rgba = new byte[w * h * 4];

        for (int y = 0; y < h; y++)
        {
            var src = image.Slice(offset + (bottomUp ? h - 1 - y : y) * stride, w * bytesPerPixel);
            var dst = rgba.AsSpan(y * w * 4, w * 4);
            for (int x = 0, s = 0, d = 0; x < w; x++, s += bytesPerPixel, d += 4)
            {
                dst[d] = src[s + 2];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s];
                dst[d + 3] = 255;
            }
        }
        width = w;
        height = h;
        return true;
    }
}
