using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace QalVindr.Platform.Qr;

/// <summary>
/// Finds one QR code in a block of 32-bit colour pixels and returns its text (read as UTF-8 unless the code
/// names another character set), or null when there is none.
/// </summary>
/// <remarks>
/// <para>Codes are found in any orientation (the finder patterns do not depend on it) and mirrored codes are
/// read too. With <see cref="TryInverted"/> on, light codes on a dark ground are found as well.</para>
/// <para>Order of passes, cheapest first: a half-size copy, then the full size, then the centre at twice the
/// scale (for small codes); only when all find nothing, the half and full sizes with black and white swapped. The grey buffers belong to the instance and are reused.
/// Binarization is done by <see cref="BlockThreshold"/> (the reader's hybrid method, faster), so a frame without
/// a code costs little more than its passes' row scans.</para>
/// <para>Thread-safety: every call is independent of the ones before. Calls on one instance from several
/// threads are safe but run one at a time; give each worker its own instance to decode in parallel.</para>
/// </remarks>
public sealed class QrDecoder
{
    // Below this side a half-size copy has too few pixels per module to be worth a pass.
    private const int MinSideForHalfPass = 240;

    private readonly Lock gate = new();
    private readonly QRCodeReader reader = new();
    private readonly BlockThreshold threshold = new();
    private readonly Dictionary<DecodeHintType, object> fastHints;
    private readonly Dictionary<DecodeHintType, object> thoroughHints;
    private byte[] full = [];
    private byte[] half = [];
    private byte[] zoom = [];
    private ushort[] across = [];

    public QrDecoder()
    {
        fastHints = new Dictionary<DecodeHintType, object>
        {
            [DecodeHintType.CHARACTER_SET] = "UTF-8",
            [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        };
        thoroughHints = new Dictionary<DecodeHintType, object>(fastHints)
        {
            [DecodeHintType.TRY_HARDER] = true,
        };
    }

    /// <summary>Also look for light codes on a dark ground, after the plain passes found nothing. On by default.</summary>
    public bool TryInverted { get; init; } = true;

    /// <summary>Decodes <paramref name="width"/> × <paramref name="height"/> colours stored in <paramref name="rowOrder"/>.</summary>
    /// <exception cref="ArgumentException">The buffer is smaller than the size says.</exception>
    public string? Decode(ReadOnlySpan<Rgba> pixels, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom) =>
        Decode(MemoryMarshal.AsBytes(pixels), width, height, rowOrder);

    /// <summary>Decodes RGBA bytes, four a pixel.</summary>
    /// <exception cref="ArgumentException">The buffer is smaller than the size says.</exception>
    public string? Decode(ReadOnlySpan<byte> rgba, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * height * 4)
            throw new ArgumentException("The pixel buffer is smaller than the size says.", nameof(rgba));

        lock (gate)
        {
            var fullPlane = new LuminancePlane(FillLuminance(rgba, width, height, rowOrder), width, height);
            LuminancePlane? halfPlane = width >= MinSideForHalfPass && height >= MinSideForHalfPass
                ? new LuminancePlane(FillHalf(width, height), width / 2, height / 2)
                : null;

            BitMatrix? halfMatrix = null;
            if (halfPlane is not null && TryPass(halfPlane, new FixedBinarizer(halfPlane, threshold.Binarize(halfPlane)), fastHints, out halfMatrix) is { } a)
                return a;
            if (TryPass(fullPlane, new FixedBinarizer(fullPlane, threshold.Binarize(fullPlane)), thoroughHints, out var fullMatrix) is { } b)
                return b;
            // A small code (a tenth to a fifth of the side) has too few pixels per module for the binarizer's
            // blocks; the centre, where the viewfinder asks for the code, is read again at twice the scale.
            if (width >= MinSideForHalfPass && height >= MinSideForHalfPass)
            {
                var zoomed = new LuminancePlane(FillCentreZoom(width, height), width / 2 * 2, height / 2 * 2);
                if (TryPass(zoomed, new FixedBinarizer(zoomed, threshold.Binarize(zoomed)), fastHints, out _) is { } z)
                    return z;
            }
            if (!TryInverted)
                return null;
            if (halfPlane is not null && halfMatrix is not null)
            {
                halfMatrix.flip();
                if (TryPass(halfPlane, new FixedBinarizer(halfPlane, halfMatrix), fastHints, out _) is { } c)
                    return c;
            }
            if (fullMatrix is null)
                return null;
            fullMatrix.flip();
            return TryPass(fullPlane, new FixedBinarizer(fullPlane, fullMatrix), thoroughHints, out _);
        }
    }

    /// <summary>Decodes a whole picture.</summary>
    public string? Decode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Decode(picture.Pixels, picture.Width, picture.Height);
    }

    /// <summary>Decodes with a fresh decoder: for one-off pictures, where keeping buffers around is not worth it.</summary>
    public static string? DecodeOnce(ReadOnlySpan<Rgba> pixels, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom) =>
        new QrDecoder().Decode(pixels, width, height, rowOrder);

    private string? TryPass(LuminanceSource plane, Binarizer binarizer, IDictionary<DecodeHintType, object> hints, out BitMatrix? matrix)
    {
        matrix = null;
        try
        {
            var bitmap = new BinaryBitmap(binarizer);
            matrix = bitmap.BlackMatrix;
            return reader.decode(bitmap, hints)?.Text;
        }
        catch (ReaderException)
        {
            // Not a readable code in this pass; the next pass may still find one.
            return null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            // The reader trips over some degenerate patterns; treat them as "nothing here".
            return null;
        }
        finally
        {
            reader.reset();
        }
    }

    private byte[] FillLuminance(ReadOnlySpan<byte> rgba, int width, int height, PixelRowOrder rowOrder)
    {
        if (full.Length != width * height)
            full = new byte[width * height];
        var dst = full.AsSpan();
        var packed = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        for (int y = 0; y < height; y++)
        {
            int sourceRow = rowOrder == PixelRowOrder.TopToBottom ? y : height - 1 - y;
            var src = packed.Slice(sourceRow * width, width);
            var row = dst.Slice(y * width, width);
            for (int x = 0; x < row.Length; x++)
            {
                // Integer weights close to Rec. 601 luma; red is the lowest byte of a pixel in memory.
                uint p = BitConverter.IsLittleEndian ? src[x] : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(src[x]);
                row[x] = (byte)(((p & 0xFF) * 77 + ((p >> 8) & 0xFF) * 150 + ((p >> 16) & 0xFF) * 29) >> 8);
            }
        }
        return full;
    }

    // The centre half of the full plane at twice the scale, bilinear, into a plane of (width/2*2) x (height/2*2).
    // Each source row is interpolated across once, then pairs of those rows are blended down, many at a time.
    private byte[] FillCentreZoom(int width, int height)
    {
        int cw = width / 2, ch = height / 2, zw = cw * 2, zh = ch * 2;
        int left = (width - cw) / 2, top = (height - ch) / 2;
        if (zoom.Length != zw * zh)
            zoom = new byte[zw * zh];
        // Sample centres: source position (x - 0.5) / 2 within the crop, in quarters of the two neighbours.
        int rows = Math.Min(ch + 1, height - top);
        if (across.Length < rows * zw)
            across = new ushort[rows * zw];
        for (int r = 0; r < rows; r++)
        {
            int source = (top + r) * width, o = r * zw;
            for (int x = 0; x < zw; x++)
            {
                int sx = left + Math.Max(0, (x - 1) >> 1);
                int sx1 = Math.Min(width - 1, sx + 1);
                int wx = (x & 1) == 0 ? 1 : 3;
                across[o + x] = (ushort)(full[source + sx] * wx + full[source + sx1] * (4 - wx));
            }
        }
        var rounding = Vector128.Create((ushort)8);
        for (int y = 0; y < zh; y++)
        {
            int r0 = Math.Max(0, (y - 1) >> 1), r1 = Math.Min(rows - 1, r0 + 1);
            ushort wy = (ushort)((y & 1) == 0 ? 1 : 3), wy1 = (ushort)(4 - wy);
            var a = across.AsSpan(r0 * zw, zw);
            var b = across.AsSpan(r1 * zw, zw);
            var target = zoom.AsSpan(y * zw, zw);
            int x = 0;
            for (; x + 16 <= zw; x += 16)
            {
                var low = (Vector128.Create(a.Slice(x, 8)) * wy + Vector128.Create(b.Slice(x, 8)) * wy1 + rounding) >> 4;
                var high = (Vector128.Create(a.Slice(x + 8, 8)) * wy + Vector128.Create(b.Slice(x + 8, 8)) * wy1 + rounding) >> 4;
                Vector128.Narrow(low, high).CopyTo(target.Slice(x));
            }
            for (; x < zw; x++)
                target[x] = (byte)((a[x] * wy + b[x] * wy1 + 8) >> 4);
        }
        return zoom;
    }

    private static Vector128<ushort> PairSums(Vector128<byte> bytes)
    {
        var lanes = bytes.AsUInt16();
        return (lanes & Vector128.Create((ushort)0xFF)) + (lanes >> 8);
    }

    private byte[] FillHalf(int width, int height)
    {
        int hw = width / 2, hh = height / 2;
        if (half.Length != hw * hh)
            half = new byte[hw * hh];
        var two = Vector128.Create((ushort)2);
        for (int y = 0; y < hh; y++)
        {
            var upper = full.AsSpan(2 * y * width, width);
            var lower = full.AsSpan((2 * y + 1) * width, width);
            var target = half.AsSpan(y * hw, hw);
            int x = 0;
            // Sixteen source columns a step: each pair of bytes is summed across as one 16-bit lane, down by adding rows.
            for (; 2 * x + 16 <= width && x + 8 <= hw; x += 8)
            {
                var sum = PairSums(Vector128.Create(upper.Slice(2 * x, 16))) + PairSums(Vector128.Create(lower.Slice(2 * x, 16)));
                Vector128.Narrow((sum + two) >> 2, Vector128<ushort>.Zero).GetLower().CopyTo(target.Slice(x));
            }
            for (; x < hw; x++)
            {
                int sx = 2 * x;
                target[x] = (byte)((upper[sx] + upper[sx + 1] + lower[sx] + lower[sx + 1] + 2) >> 2);
            }
        }
        return half;
    }
}
