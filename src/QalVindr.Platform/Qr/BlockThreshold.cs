using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using ZXing.Common;

namespace QalVindr.Platform.Qr;

/// <summary>
/// The reader's hybrid (local block) binarization, bit for bit, in one pass over plain arrays: each 8 × 8 block
/// gets a black point from its mean (or, when its contrast is too low to tell, from its darkest pixel and its
/// neighbours'), and each pixel is black when it is at most the mean black point of the 5 × 5 blocks around its
/// own. The reader's own version costs about four times as much on a camera frame, which is most of a pass.
/// </summary>
internal sealed class BlockThreshold
{
    private const int BlockSizePower = 3;
    private const int BlockSize = 1 << BlockSizePower;
    private const int MinimumDimension = BlockSize * 5;
    private const int MinDynamicRange = 24;

    private int[] blackPoints = [];
    private int[] words = [];
    private byte[] thresholdRow = [];
    private int[] columnPoints = [];

    /// <summary>The black pixels of <paramref name="plane"/>, as the reader's hybrid binarizer finds them.</summary>
    public BitMatrix Binarize(LuminancePlane plane)
    {
        int width = plane.Width, height = plane.Height;
        if (width < MinimumDimension || height < MinimumDimension)
            return new HybridBinarizer(plane).BlackMatrix;
        var luminance = plane.Matrix;
        int subWidth = (width + BlockSize - 1) >> BlockSizePower;
        int subHeight = (height + BlockSize - 1) >> BlockSizePower;
        if (blackPoints.Length < subWidth * subHeight)
            blackPoints = new int[subWidth * subHeight];
        FillBlackPoints(luminance, width, height, subWidth, subHeight);

        int rowSize = (width + 31) >> 5;
        if (words.Length != rowSize * height)
            words = new int[rowSize * height];
        else
            Array.Clear(words);
        if (thresholdRow.Length < width)
            thresholdRow = new byte[width];
        if (columnPoints.Length < subWidth)
            columnPoints = new int[subWidth];
        int maxXOffset = width - BlockSize, maxYOffset = height - BlockSize;
        for (int y = 0; y < subHeight; y++)
        {
            int yOffset = Math.Min(y << BlockSizePower, maxYOffset);
            int top = Cap(y, subHeight - 3);
            // Each pixel's threshold along the row. Blocks at the right and bottom edges are moved in to fit and
            // overlap their neighbours; a pixel there is black when either block's threshold says so, as in the
            // reader's version: the higher threshold along the row, an OR of the bits down the rows.
            // The 5 × 5 sums as sums down five rows of blocks, then across five of those.
            for (int x = 0; x < subWidth; x++)
            {
                int column = top * subWidth + x;
                columnPoints[x] = blackPoints[column - 2 * subWidth] + blackPoints[column - subWidth] + blackPoints[column]
                    + blackPoints[column + subWidth] + blackPoints[column + 2 * subWidth];
            }
            int lastOffset = -1;
            for (int x = 0; x < subWidth; x++)
            {
                int left = Cap(x, subWidth - 3);
                int sum = columnPoints[left - 2] + columnPoints[left - 1] + columnPoints[left] + columnPoints[left + 1] + columnPoints[left + 2];
                byte threshold = (byte)(sum / 25);
                int xOffset = Math.Min(x << BlockSizePower, maxXOffset);
                if (xOffset >= lastOffset + BlockSize || lastOffset < 0)
                {
                    thresholdRow.AsSpan(xOffset, BlockSize).Fill(threshold);
                }
                else
                {
                    // The last block, moved in over its neighbour: the higher threshold where they overlap.
                    for (int xx = xOffset; xx < lastOffset + BlockSize; xx++)
                        thresholdRow[xx] = Math.Max(thresholdRow[xx], threshold);
                    thresholdRow.AsSpan(lastOffset + BlockSize, xOffset - lastOffset).Fill(threshold);
                }
                lastOffset = xOffset;
            }
            for (int yy = 0; yy < BlockSize; yy++)
                ThresholdRow(luminance.AsSpan((yOffset + yy) * width, width), words.AsSpan((yOffset + yy) * rowSize, rowSize));
        }

        var matrix = new BitMatrix(width, height);
        var rowBits = new BitArray(width);
        var rowWords = rowBits.Array;
        for (int y = 0; y < height; y++)
        {
            Array.Copy(words, y * rowSize, rowWords, 0, rowSize);
            matrix.setRow(y, rowBits);
        }
        return matrix;
    }

    // Sets the bits of the pixels at or below their threshold; 32 pixels make one word of the matrix's row.
    private void ThresholdRow(ReadOnlySpan<byte> pixels, Span<int> rowWords)
    {
        int x = 0;
        for (; x + 32 <= pixels.Length; x += 32)
        {
            var black = Vector256.LessThanOrEqual(Vector256.Create(pixels.Slice(x, 32)), Vector256.Create(thresholdRow.AsSpan(x, 32)));
            rowWords[x >> 5] |= (int)black.ExtractMostSignificantBits();
        }
        for (; x < pixels.Length; x++)
        {
            if (pixels[x] <= thresholdRow[x])
                rowWords[x >> 5] |= 1 << (x & 31);
        }
    }

    private void FillBlackPoints(byte[] luminance, int width, int height, int subWidth, int subHeight)
    {
        int maxXOffset = width - BlockSize, maxYOffset = height - BlockSize;
        for (int y = 0; y < subHeight; y++)
        {
            int yOffset = Math.Min(y << BlockSizePower, maxYOffset);
            var rows = luminance.AsSpan(yOffset * width, width * BlockSize);
            int x = 0;
            if (Sse2.IsSupported)
            {
                // Two blocks side by side a step, in their own places (not moved in from the right edge).
                for (; (x << BlockSizePower) + 2 * BlockSize <= width; x += 2)
                {
                    var (sums, min, max) = PairStats(rows, width, x << BlockSizePower);
                    SetBlackPoint(y, x, subWidth, (int)sums.GetElement(0), min.GetElement(0), max.GetElement(0));
                    SetBlackPoint(y, x + 1, subWidth, (int)sums.GetElement(1), min.GetElement(BlockSize), max.GetElement(BlockSize));
                }
            }
            for (; x < subWidth; x++)
            {
                int xOffset = Math.Min(x << BlockSizePower, maxXOffset);
                int sum = 0, min = 255, max = 0;
                for (int yy = 0; yy < BlockSize; yy++)
                {
                    foreach (byte pixel in rows.Slice(yy * width + xOffset, BlockSize))
                    {
                        sum += pixel;
                        min = Math.Min(min, pixel);
                        max = Math.Max(max, pixel);
                    }
                }
                SetBlackPoint(y, x, subWidth, sum, min, max);
            }
        }
    }

    // The sums, darkest and lightest pixels of the two 8 × 8 blocks at xOffset and xOffset + 8: the sums in the
    // two 64-bit lanes, the darkest and lightest in bytes 0 and 8.
    private static (Vector128<ulong> Sums, Vector128<byte> Min, Vector128<byte> Max) PairStats(ReadOnlySpan<byte> rows, int width, int xOffset)
    {
        var first = Vector128.Create(rows.Slice(xOffset, 16));
        var min = first;
        var max = first;
        var sums = Sse2.SumAbsoluteDifferences(first, Vector128<byte>.Zero).AsUInt64();
        for (int yy = 1; yy < BlockSize; yy++)
        {
            var row = Vector128.Create(rows.Slice(yy * width + xOffset, 16));
            min = Vector128.Min(min, row);
            max = Vector128.Max(max, row);
            sums += Sse2.SumAbsoluteDifferences(row, Vector128<byte>.Zero).AsUInt64();
        }
        // Folded within each block's eight bytes, halves onto halves, until byte 0 of each holds the result.
        for (int shift = 32; shift >= 8; shift >>= 1)
        {
            min = Vector128.Min(min, (min.AsUInt64() >> shift).AsByte());
            max = Vector128.Max(max, (max.AsUInt64() >> shift).AsByte());
        }
        return (sums, min, max);
    }

    private void SetBlackPoint(int y, int x, int subWidth, int sum, int min, int max)
    {
        int average = sum >> (BlockSizePower * 2);
        if (max - min <= MinDynamicRange)
        {
            // A flat block: taken as background, unless its neighbours (already done) say it is darker.
            average = min / 2;
            if (y > 0 && x > 0)
            {
                int above = (y - 1) * subWidth + x, here = y * subWidth + x;
                int neighbours = (blackPoints[above] + 2 * blackPoints[here - 1] + blackPoints[above - 1]) / 4;
                if (min < neighbours)
                    average = neighbours;
            }
        }
        blackPoints[y * subWidth + x] = average;
    }

    private static int Cap(int value, int max) => value < 2 ? 2 : Math.Min(value, max);
}
