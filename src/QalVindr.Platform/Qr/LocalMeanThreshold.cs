using ZXing.Common;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A second binarization for blurred codes: a pixel is black when it is darker, by a small margin, than the mean
/// of the square of side 2 × radius + 1 around it. Unlike the block method it has no block grid, so thin light
/// gaps between blurred modules of two or three pixels survive. Sums come from one integral image.
/// </summary>
internal sealed class LocalMeanThreshold
{
    private int[] integral = [];

    /// <param name="radius">Half the side of the averaging square, in pixels; about three modules suits.</param>
    /// <param name="margin">How much darker than the mean a pixel must be to count as black.</param>
    public LocalMeanThreshold(int radius, int margin)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(margin);
        Radius = radius;
        Margin = margin;
    }

    public int Radius { get; }

    public int Margin { get; }

    /// <summary>The black pixels of <paramref name="plane"/>.</summary>
    public BitMatrix Binarize(LuminancePlane plane)
    {
        int width = plane.Width, height = plane.Height, stride = width + 1;
        var luminance = plane.Matrix;
        if (integral.Length < stride * (height + 1))
            integral = new int[stride * (height + 1)];
        var sums = integral.AsSpan(0, stride * (height + 1));
        sums[..stride].Clear();
        for (int y = 0; y < height; y++)
        {
            int row = 0, above = y * stride, here = above + stride;
            sums[here] = 0;
            for (int x = 0; x < width; x++)
            {
                row += luminance[y * width + x];
                sums[here + x + 1] = sums[above + x + 1] + row;
            }
        }

        var matrix = new BitMatrix(width, height);
        var bits = new BitArray(width);
        var words = bits.Array;
        for (int y = 0; y < height; y++)
        {
            Array.Clear(words);
            int top = Math.Max(0, y - Radius), bottom = Math.Min(height, y + Radius + 1);
            int upper = top * stride, lower = bottom * stride, rows = bottom - top;
            for (int x = 0; x < width; x++)
            {
                int left = Math.Max(0, x - Radius), right = Math.Min(width, x + Radius + 1);
                int sum = sums[lower + right] - sums[upper + right] - sums[lower + left] + sums[upper + left];
                int count = rows * (right - left);
                if ((luminance[y * width + x] + Margin) * count <= sum)
                    words[x >> 5] |= 1 << (x & 31);
            }
            matrix.setRow(y, bits);
        }
        return matrix;
    }
}
