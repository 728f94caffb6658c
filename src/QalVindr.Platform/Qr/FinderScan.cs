using System.Numerics;
using System.Runtime.Intrinsics;
using ZXing.Common;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A quick look for anything like a finder pattern in a black-and-white matrix: a run of black, white, black,
/// white, black in the proportions 1:1:3:1:1 across a row whose middle run is crossed by the same proportions
/// down its column. The reader's own search needs such a spot to find a code, and costs several times as much on
/// a frame without one, so a pass whose matrix has none is skipped.
/// </summary>
/// <remarks>Runs are read a word of 32 pixels at a time. The proportions are checked as loosely as the reader
/// checks them, so a matrix that fails here holds nothing the reader would take for a finder pattern.</remarks>
internal static class FinderScan
{
    // The reader takes nothing under a pixel a module.
    public const int ReaderMinimumWidth = 7;

    /// <summary>True when <paramref name="matrix"/> has a spot that may be a finder pattern at least <paramref name="minimumWidth"/> pixels wide.</summary>
    /// <param name="aslant">Also ask for the proportions along a diagonal, which speckle seldom shows: for
    /// frames, where most passes look at no code.</param>
    public static bool MayHoldFinder(BitMatrix matrix, int minimumWidth = ReaderMinimumWidth, bool aslant = false) =>
        Look(matrix, minimumWidth, aslant, light: false).Dark;

    /// <summary>Looks for dark finder patterns on light and, with <paramref name="light"/>, for light ones on dark
    /// (those of the inverted matrix) in the same walk along the rows: the same runs serve both.</summary>
    public static (bool Dark, bool Light) Look(BitMatrix matrix, int minimumWidth = ReaderMinimumWidth, bool aslant = false, bool light = true)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        int width = matrix.Width, height = matrix.Height;
        var row = new BitArray(width);
        // Where the runs of each row end (the last at the row's end), and their lengths, with room past the
        // last for a whole vector of windows.
        var ends = new int[width + 40];
        var lengths = new int[width + 48];
        // Spots found so far, of each colour; a real finder pattern shows on several rows in a row, speckle seldom does.
        var darkHits = new List<(int X, int Y, int Total)>();
        var lightHits = new List<(int X, int Y, int Total)>();
        bool dark = false, lit = !light;
        // Every second row: a finder pattern of two pixels a module has a middle six rows high.
        for (int y = 0; y < height; y += 2)
        {
            if (darkHits.Count > 64)
                darkHits.RemoveAll(h => h.Y < y - 16);
            if (lightHits.Count > 64)
                lightHits.RemoveAll(h => h.Y < y - 16);
            row = matrix.getRow(y, row);
            var words = row.Array;
            int runs = RunEnds(words, width, ends);
            lengths[0] = ends[0];
            for (int n = 1; n < runs; n++)
                lengths[n] = ends[n] - ends[n - 1];
            lengths.AsSpan(runs, 8).Clear();
            bool firstBlack = Bit(words, 0);
            // Windows of five runs, n the newest: eight windows looked at a time, the few in proportion one by one.
            for (int n = 4; n < runs; n += 8)
            {
                uint proportioned = Vector256.IsHardwareAccelerated ? ProportionedEight(lengths, n, minimumWidth) : ProportionedEightOneByOne(lengths, n, minimumWidth);
                while (proportioned != 0)
                {
                    int m = n + BitOperations.TrailingZeroCount(proportioned);
                    proportioned &= proportioned - 1;
                    // A window of five runs starts in the colour it ends in: the colour of the pattern's outer ring.
                    bool black = firstBlack ^ ((m & 1) != 0);
                    if (m >= runs || (black ? dark : lit))
                        continue;
                    int r2 = lengths[m - 2], total = lengths[m - 4] + lengths[m - 3] + r2 + lengths[m - 1] + lengths[m];
                    int centre = ends[m - 3] + r2 / 2;
                    if (CrossesDown(matrix, centre, y, r2, black) && (!aslant || CrossesAslant(matrix, centre, y, r2, black)))
                    {
                        var hits = black ? darkHits : lightHits;
                        if (SeenJustAbove(hits, centre, y, total))
                        {
                            if (black)
                                dark = true;
                            else
                                lit = true;
                            if (dark && lit)
                                return (true, light);
                        }
                        hits.Add((centre, y, total));
                    }
                }
            }
        }
        return (dark, light && lit);
    }

    // An earlier spot of about the same size a row or two above, at about the same place.
    private static bool SeenJustAbove(List<(int X, int Y, int Total)> hits, int x, int y, int total)
    {
        int module = Math.Max(1, total / 7);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Y == y)
                continue;
            if (y - h.Y > Math.Max(2, 2 * module))
                break;
            if (Math.Abs(h.X - x) <= module + 1 && h.Total * 2 > total && h.Total < 2 * total)
                return true;
        }
        return false;
    }

    // Bit k set: the five runs up to run n + k are at least minimumWidth long together and in proportion.
    private static uint ProportionedEight(int[] lengths, int n, int minimumWidth)
    {
        var r0 = Vector256.Create(lengths.AsSpan(n - 4, 8));
        var r1 = Vector256.Create(lengths.AsSpan(n - 3, 8));
        var r2 = Vector256.Create(lengths.AsSpan(n - 2, 8));
        var r3 = Vector256.Create(lengths.AsSpan(n - 1, 8));
        var r4 = Vector256.Create(lengths.AsSpan(n, 8));
        var total = r0 + r1 + r2 + r3 + r4;
        var twice = total + total;
        var fit = Vector256.GreaterThanOrEqual(total, Vector256.Create(minimumWidth))
            & Vector256.LessThan(Vector256.Abs(r2 * 14 - twice * 3), total * 3)
            & Vector256.LessThan(Vector256.Abs(r0 * 14 - twice), total)
            & Vector256.LessThan(Vector256.Abs(r1 * 14 - twice), total)
            & Vector256.LessThan(Vector256.Abs(r3 * 14 - twice), total)
            & Vector256.LessThan(Vector256.Abs(r4 * 14 - twice), total);
        return fit.ExtractMostSignificantBits();
    }

    private static uint ProportionedEightOneByOne(int[] lengths, int n, int minimumWidth)
    {
        uint fit = 0;
        for (int k = 0; k < 8; k++)
        {
            int m = n + k, r0 = lengths[m - 4], r1 = lengths[m - 3], r2 = lengths[m - 2], r3 = lengths[m - 1], r4 = lengths[m];
            int total = r0 + r1 + r2 + r3 + r4;
            if (total >= minimumWidth && Proportioned(r0, r1, r2, r3, r4, total))
                fit |= 1u << k;
        }
        return fit;
    }

    // 1:1:3:1:1 within half a module, as the reader accepts it: |7 r - total| < total / 2 for the outer runs,
    // |7 r - 3 total| < 3 total / 2 for the middle one.
    // The middle run first: along speckle, where runs are of about one length, it is the check that fails.
    private static bool Proportioned(int r0, int r1, int r2, int r3, int r4, int total) =>
        Math.Abs(14 * r2 - 6 * total) < 3 * total
        && Math.Abs(14 * r0 - 2 * total) < total && Math.Abs(14 * r1 - 2 * total) < total
        && Math.Abs(14 * r3 - 2 * total) < total && Math.Abs(14 * r4 - 2 * total) < total;

    // The column through the middle run shows the same proportions, counted out from the row, as the reader's
    // own check does, with room for the run lengths of a turned or slanted pattern.
    // ink: the colour of the pattern's rings and centre, black for a dark pattern.
    private static bool CrossesDown(BitMatrix matrix, int x, int y, int middle, bool ink)
    {
        if (x < 0 || x >= matrix.Width || matrix[x, y] != ink)
            return false;
        int height = matrix.Height, limit = 2 * middle + 4;
        int up = y, down = y;
        while (up >= 0 && matrix[x, up] == ink && y - up < limit)
            up--;
        while (down < height && matrix[x, down] == ink && down - y < limit)
            down++;
        int r2 = down - up - 1;
        int r1 = Walk(matrix, x, ref up, -1, !ink, limit);
        int r0 = Walk(matrix, x, ref up, -1, ink, limit);
        int r3 = Walk(matrix, x, ref down, 1, !ink, limit);
        int r4 = Walk(matrix, x, ref down, 1, ink, limit);
        int total = r0 + r1 + r2 + r3 + r4;
        return r0 > 0 && r1 > 0 && r3 > 0 && r4 > 0 && total >= 7 && Proportioned(r0, r1, r2, r3, r4, total);
    }

    // The diagonal through the middle shows the proportions too: the rings of a finder pattern are concentric
    // squares, so every line through their centre cuts them 1:1:3:1:1, whichever way the code is turned.
    private static bool CrossesAslant(BitMatrix matrix, int x, int y, int middle, bool ink)
    {
        int limit = 2 * middle + 4;
        int r2 = Diagonal(matrix, x, y, -1, ink, limit, out int ux, out int uy) + Diagonal(matrix, x, y, 1, ink, limit, out int dx, out int dy) - 1;
        int r1 = Diagonal(matrix, ux, uy, -1, !ink, limit, out ux, out uy);
        int r0 = Diagonal(matrix, ux, uy, -1, ink, limit, out _, out _);
        int r3 = Diagonal(matrix, dx, dy, 1, !ink, limit, out dx, out dy);
        int r4 = Diagonal(matrix, dx, dy, 1, ink, limit, out _, out _);
        int total = r0 + r1 + r2 + r3 + r4;
        return r0 > 0 && r1 > 0 && r3 > 0 && r4 > 0 && total >= 7 && RoughlyProportioned(r0, r1, r2, r3, r4, total);
    }

    // 1:1:3:1:1 within three quarters of a module: a blurred pattern cut aslant loses more of its thin rings.
    private static bool RoughlyProportioned(int r0, int r1, int r2, int r3, int r4, int total) =>
        Math.Abs(28 * r0 - 4 * total) < 3 * total && Math.Abs(28 * r1 - 4 * total) < 3 * total
        && Math.Abs(28 * r2 - 12 * total) < 9 * total
        && Math.Abs(28 * r3 - 4 * total) < 3 * total && Math.Abs(28 * r4 - 4 * total) < 3 * total;

    // Length of the run of colour black from (x, y) along the diagonal in direction step, and the first pixel past it.
    private static int Diagonal(BitMatrix matrix, int x, int y, int step, bool black, int limit, out int endX, out int endY)
    {
        int n = 0;
        while (x >= 0 && y >= 0 && x < matrix.Width && y < matrix.Height && matrix[x, y] == black && n < limit)
        {
            x += step;
            y += step;
            n++;
        }
        endX = x;
        endY = y;
        return n;
    }

    // Length of the run of colour black from y in direction step, leaving y just past it.
    private static int Walk(BitMatrix matrix, int x, ref int y, int step, bool black, int limit)
    {
        int start = y;
        while (y >= 0 && y < matrix.Height && matrix[x, y] == black && Math.Abs(y - start) < limit)
            y += step;
        return Math.Abs(y - start);
    }

    private static bool Bit(int[] words, int x) => (words[x >> 5] & (1 << (x & 31))) != 0;

    // Fills ends (width + 40 long) with the position just past each run of equal bits along a row of width bits, and returns how
    // many runs there are. A run ends where a bit differs from the one before it: the set bits of the row XOR
    // itself moved on by one, found a word at a time, one count of trailing zeros a run.
    private static int RunEnds(int[] words, int width, int[] ends)
    {
        int count = 0, lastWord = (width - 1) >> 5;
        uint carry = (uint)words[0] & 1;
        for (int i = 0; i <= lastWord; i++)
        {
            uint word = (uint)words[i];
            uint changes = word ^ ((word << 1) | carry);
            carry = word >> 31;
            // Bits past the row's end (set after a flip) are no part of it.
            if (i == lastWord && (width & 31) != 0)
                changes &= (1u << (width & 31)) - 1;
            // Eight ends written at a time whether or not the word has that many (those past its count are
            // overwritten later): fewer branches to guess wrong than one a run.
            int inWord = BitOperations.PopCount(changes), at = i << 5;
            for (int done = 0; done < inWord; done += 8)
            {
                for (int k = 0; k < 8; k++)
                {
                    ends[count + done + k] = at + BitOperations.TrailingZeroCount(changes);
                    changes &= changes - 1;
                }
            }
            count += inWord;
        }
        ends[count++] = width;
        return count;
    }
}
