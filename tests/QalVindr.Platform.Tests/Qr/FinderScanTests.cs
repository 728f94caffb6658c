using CsCheck;
using QalVindr.Platform.Qr;
using ZXing.Common;

namespace QalVindr.Platform.Tests.Qr;

public class FinderScanTests
{
    // A matrix of blocks of random size and colour, with now and then a finder pattern of either colour drawn in.
    private static BitMatrix Blocks(int side, int seed)
    {
        var random = new Random(seed);
        var matrix = new BitMatrix(side, side);
        for (int y = 0; y < side; y += random.Next(1, 4))
        {
            for (int x = 0; x < side; x += random.Next(1, 5))
            {
                if (random.Next(2) == 0)
                    matrix.setRegion(x, y, Math.Min(side - x, random.Next(1, 4)), Math.Min(side - y, random.Next(1, 4)));
            }
        }
        if (random.Next(2) == 0)
        {
            int module = random.Next(2, 5), left = random.Next(0, side - 7 * module), top = random.Next(0, side - 7 * module);
            bool dark = random.Next(2) == 0;
            for (int v = 0; v < 7 * module; v++)
            {
                for (int u = 0; u < 7 * module; u++)
                {
                    int ring = Math.Max(Math.Abs(u / module - 3), Math.Abs(v / module - 3));
                    bool ink = ring != 2;
                    matrix[left + u, top + v] = ink == dark;
                }
            }
        }
        return matrix;
    }

    [Fact]
    public void Looking_for_light_patterns_is_looking_at_the_inverted_matrix()
    {
        Gen.Select(Gen.Int[40, 160], Gen.Int, Gen.Bool).Sample((side, seed, aslant) =>
        {
            var matrix = Blocks(side, seed);
            var look = FinderScan.Look(matrix, 7, aslant);
            bool dark = FinderScan.MayHoldFinder(matrix, 7, aslant);
            matrix.flip();
            return look.Dark == dark && look.Light == FinderScan.MayHoldFinder(matrix, 7, aslant);
        }, iter: 300, threads: 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drawn_pattern_is_seen_in_its_own_colour(bool dark)
    {
        var matrix = new BitMatrix(60, 60);
        for (int v = 0; v < 21; v++)
        {
            for (int u = 0; u < 21; u++)
            {
                if ((Math.Max(Math.Abs(u / 3 - 3), Math.Abs(v / 3 - 3)) != 2) == dark)
                    matrix[20 + u, 20 + v] = true;
            }
        }
        if (!dark)
        {
            // A dark ground around the light pattern.
            for (int y = 0; y < 60; y++)
            {
                for (int x = 0; x < 60; x++)
                {
                    if (x < 20 || x >= 41 || y < 20 || y >= 41)
                        matrix[x, y] = true;
                }
            }
        }
        Assert.Equal((dark, !dark), FinderScan.Look(matrix, 7, aslant: true));
    }

    // Rows are read a word of 32 pixels at a time: a pattern across a word's edge or at the row's ragged end, in a
    // matrix of any width, is seen as well as one inside a word, and so is its light twin in the flipped matrix,
    // whose bits past the row's end are set.
    [Fact]
    public void A_pattern_anywhere_along_the_row_is_seen_in_either_colour()
    {
        Gen.Select(Gen.Int[30, 140], Gen.Int[2, 4], Gen.Int, Gen.Bool).Sample((width, module, seed, atEnd) =>
        {
            var random = new Random(seed);
            int side = 7 * module, height = side + 10;
            var matrix = new BitMatrix(width + side, height);
            int left = atEnd ? matrix.Width - side : random.Next(0, matrix.Width - side + 1), top = 5;
            for (int v = 0; v < side; v++)
            {
                for (int u = 0; u < side; u++)
                    matrix[left + u, top + v] = Math.Max(Math.Abs(u / module - 3), Math.Abs(v / module - 3)) != 2;
            }
            bool dark = FinderScan.Look(matrix, 7, aslant: true, light: false).Dark;
            matrix.flip();
            return dark && FinderScan.Look(matrix, 7, aslant: true).Light;
        }, iter: 400, threads: 1);
    }
}
