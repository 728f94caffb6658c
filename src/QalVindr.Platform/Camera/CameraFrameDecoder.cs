using System.Buffers.Binary;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Camera;

/// <summary>
/// Turns the picture of one camera buffer into top-to-bottom RGBA: a device-independent bitmap (what the capture
/// library makes of uncompressed formats) or a Motion-JPEG frame, which gets the standard Huffman tables when it
/// has none. Frames that are not pictures or are cut off are rejected and counted.
/// </summary>
/// <remarks>One capture thread at a time; the counters may be read from any thread.</remarks>
public sealed class CameraFrameDecoder
{
    private const long MaxPixels = 16_000_000;

    private readonly IJpegDecoder jpegDecoder;
    private byte[] scratch = [];
    private long decoded;
    private long notPictures;
    private long cutOff;
    private long undecodable;

    public CameraFrameDecoder(IJpegDecoder? jpegDecoder = null) => this.jpegDecoder = jpegDecoder ?? new StbJpegDecoder();

    /// <summary>Frames turned into pixels.</summary>
    public long Decoded => Interlocked.Read(ref decoded);

    /// <summary>Frames that were neither a bitmap nor a JPEG picture.</summary>
    public long NotPictures => Interlocked.Read(ref notPictures);

    /// <summary>JPEG frames whose data ended early.</summary>
    public long CutOff => Interlocked.Read(ref cutOff);

    /// <summary>Whole JPEG frames that the decoder still could not read.</summary>
    public long Undecodable => Interlocked.Read(ref undecodable);

    /// <summary>All frames rejected so far.</summary>
    public long Rejected => NotPictures + CutOff + Undecodable;

    /// <summary>
    /// Converts <paramref name="image"/> into <paramref name="rgba"/>, growing or replacing it when the size
    /// changed. False, with the reason counted, when the frame cannot be read.
    /// </summary>
    public bool TryDecode(ReadOnlySpan<byte> image, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        bool ok;
        if (image.Length >= 54 && image[0] == (byte)'B' && image[1] == (byte)'M')
        {
            ok = TryConvertBitmap(image, ref rgba, out width, out height);
            if (!ok)
                Interlocked.Increment(ref notPictures);
        }
        else if (!MjpegFrame.TryPrepare(image, ref scratch, out var jpeg, out var problem))
        {
            Interlocked.Increment(ref problem == MjpegFrameProblem.CutOff ? ref cutOff : ref notPictures);
            return false;
        }
        else
        {
            ok = jpegDecoder.TryDecode(jpeg, ref rgba, out width, out height);
            if (!ok)
                Interlocked.Increment(ref undecodable);
        }
        if (ok)
            Interlocked.Increment(ref decoded);
        return ok;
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
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels || (bits != 24 && bits != 32))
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
