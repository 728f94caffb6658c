using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using ZXing.Common;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A second binarization for blurred codes: a pixel is black when it is darker, by a small margin, than the mean
/// of the square of side 2 × radius + 1 around it. Unlike the block method it has no block grid, so thin light
/// gaps between blurred modules of two or three pixels survive. Sums are kept down the columns and
/// moved along, a row and a column at a time.
/// </summary>
internal sealed class LocalMeanThreshold
{
    private ushort[] columns = [];
    private int[] across = [];

    /// <param name="radius">Half the side of the averaging square, in pixels; about three modules suits.</param>
    /// <param name="margin">How much darker than the mean a pixel must be to count as black.</param>
    public LocalMeanThreshold(int radius, int margin)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        // The column sums are 16-bit: at most 257 rows of 255.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(radius, 128);
        ArgumentOutOfRangeException.ThrowIfNegative(margin);
        Radius = radius;
        Margin = margin;
    }

    public int Radius { get; }

    public int Margin { get; }

    /// <summary>The black pixels of <paramref name="plane"/>.</summary>
    public BitMatrix Binarize(LuminancePlane plane)
    {
        int width = plane.Width, height = plane.Height, radius = Radius, margin = Margin;
        var luminance = plane.Matrix;
        // Sums down each column over the rows of the square, moved one row at a time: a row added below, a row
        // taken off above. Then running sums of those along each row.
        if (columns.Length < width)
            columns = new ushort[width];
        var down = columns.AsSpan(0, width);
        if (across.Length < width + 1)
            across = new int[width + 1];
        down.Clear();
        for (int y = 0; y < Math.Min(height, radius); y++)
            AddRow(down, luminance.AsSpan(y * width, width), 1);

        var matrix = new BitMatrix(width, height);
        var bits = new BitArray(width);
        var words = bits.Array;
        for (int y = 0; y < height; y++)
        {
            if (y + radius < height)
                AddRow(down, luminance.AsSpan((y + radius) * width, width), 1);
            if (y - radius - 1 >= 0)
                AddRow(down, luminance.AsSpan((y - radius - 1) * width, width), -1);
            int rows = Math.Min(height, y + radius + 1) - Math.Max(0, y - radius);
            Array.Clear(words);
            // Sums along the row of the column sums: the square's sum is the difference of two of them.
            RunningSums(down, across.AsSpan(0, width + 1));
            var line = luminance.AsSpan(y * width, width);
            // Columns whose square lies inside the row, eight at a time from a whole byte of the row's bits.
            int first = Math.Min(width, (radius + 7) & ~7), x0 = 0;
            for (; x0 < first; x0++)
                Mark(words, line, x0, rows, width);
            if (Vector256.IsHardwareAccelerated)
            {
                int full = rows * (2 * radius + 1);
                var count = Vector256.Create(full);
                var darker = Vector256.Create(margin);
                ref int sums = ref MemoryMarshal.GetArrayDataReference(across);
                ref byte grey = ref MemoryMarshal.GetReference(line);
                for (; x0 + radius + 8 <= width && x0 + 16 <= width; x0 += 8)
                {
                    var square = Vector256.LoadUnsafe(ref sums, (nuint)(x0 + radius + 1)) - Vector256.LoadUnsafe(ref sums, (nuint)(x0 - radius));
                    var wide = Vector128.WidenLower(Vector128.LoadUnsafe(ref grey, (nuint)x0));
                    var pixels = Vector256.Create(Vector128.WidenLower(wide).AsInt32(), Vector128.WidenUpper(wide).AsInt32());
                    uint black = Vector256.LessThanOrEqual((pixels + darker) * count, square).ExtractMostSignificantBits();
                    words[x0 >> 5] |= (int)(black << (x0 & 31));
                }
            }
            for (; x0 < width; x0++)
                Mark(words, line, x0, rows, width);
            matrix.setRow(y, bits);
        }
        return matrix;
    }

    private void Mark(int[] words, ReadOnlySpan<byte> line, int x, int rows, int width)
    {
        int left = Math.Max(0, x - Radius), right = Math.Min(width, x + Radius + 1);
        int count = rows * (right - left);
        if ((line[x] + Margin) * count <= across[right] - across[left])
            words[x >> 5] |= 1 << (x & 31);
    }

    // running[x] is the sum of down[0 .. x - 1]; four at a time, each vector summed within itself in two
    // shifted adds and carried on from the one before.
    private static void RunningSums(ReadOnlySpan<ushort> down, Span<int> running)
    {
        running[0] = 0;
        int x = 0, total = 0;
        if (Sse2.IsSupported)
        {
            var carry = Vector128<int>.Zero;
            for (; x + 8 <= down.Length; x += 4)
            {
                var sums = Vector128.WidenLower(Vector128.Create(down.Slice(x, 8))).AsInt32();
                sums += Sse2.ShiftLeftLogical128BitLane(sums, 4);
                sums += Sse2.ShiftLeftLogical128BitLane(sums, 8);
                sums += carry;
                sums.CopyTo(running.Slice(x + 1));
                carry = Sse2.Shuffle(sums, 0xFF);
            }
            total = running[x];
        }
        for (; x < down.Length; x++)
        {
            total += down[x];
            running[x + 1] = total;
        }
    }

    // Adds (sign 1) or takes off (sign -1) one row of luminance to the column sums, many columns at a time.
    private static void AddRow(Span<ushort> down, ReadOnlySpan<byte> row, int sign)
    {
        int x = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var sums = MemoryMarshal.Cast<ushort, Vector<ushort>>(down);
            for (; x + Vector<byte>.Count <= row.Length; x += Vector<byte>.Count)
            {
                Vector.Widen(new Vector<byte>(row[x..]), out var low, out var high);
                int at = x / Vector<ushort>.Count;
                sums[at] = sign > 0 ? sums[at] + low : sums[at] - low;
                sums[at + 1] = sign > 0 ? sums[at + 1] + high : sums[at + 1] - high;
            }
        }
        for (; x < row.Length; x++)
            down[x] = (ushort)(down[x] + sign * row[x]);
    }
}
