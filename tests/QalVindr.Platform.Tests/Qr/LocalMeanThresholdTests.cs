/*
 * Checks LocalMeanThreshold against a direct evaluation of its rule. Noise makes a seeded grey
 * plane, the threshold under test and Reference both binarize it, and the two matrices must agree
 * in every bit. One test draws small random planes and keeps its threshold instances between
 * samples; the other takes larger planes, one of them lower than its square.
 */
using CsCheck;
using QalVindr.Platform.Qr;
using ZXing.Common;

namespace QalVindr.Platform.Tests.Qr;

public class LocalMeanThresholdTests
{
    // The rule itself, pixel by pixel: black when darker by the margin than the mean of the square around it,
    // the square cut off at the plane's edges.
    private static BitMatrix Reference(LuminancePlane plane, int radius, int margin)
    {
        int width = plane.Width, height = plane.Height;
        var matrix = new BitMatrix(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int sum = 0, count = 0;
                for (int v = Math.Max(0, y - radius); v < Math.Min(height, y + radius + 1); v++)
                {
                    for (int u = Math.Max(0, x - radius); u < Math.Min(width, x + radius + 1); u++)
                    {
                        sum += plane.Matrix[v * width + u];
                        count++;
                    }
                }
                // Multiplying by count instead of dividing the sum avoids rounding, and equality
                // gives black: with margin 3, a pixel of 100 in a square of nine needs a sum of at
                // least 103 * 9 = 927.
                if ((plane.Matrix[y * width + x] + margin) * count <= sum)
                    matrix[x, y] = true;
            }
        }
        return matrix;
    }

    private static LuminancePlane Noise(int width, int height, int seed, int spread)
    {
        var random = new Random(seed);
        var pixels = new byte[width * height];
        int flat = random.Next(256);
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)Math.Clamp(flat + random.Next(-spread, spread + 1), 0, 255);
        return new LuminancePlane(pixels, width, height);
    }

    [Fact]
    public void Gives_the_local_mean_rule_bit_for_bit_at_any_size()
    {
        // One instance for every size and radius pair, as a decoder reuses its buffers.
        var thresholds = new[] { new LocalMeanThreshold(1, 0), new LocalMeanThreshold(6, 3), new LocalMeanThreshold(12, 5) };
        // The samples share the three instances, so a single thread keeps two samples from using
        // one instance's buffers at once.
        Gen.Select(Gen.Int[1, 90], Gen.Int[1, 90], Gen.Int, Gen.Int[0, 2], Gen.Int[1, 255]).Sample((w, h, seed, which, spread) =>
        {
            var plane = Noise(w, h, seed, spread);
            var t = thresholds[which];
            return t.Binarize(plane).Equals(Reference(plane, t.Radius, t.Margin));
        }, iter: 200, threads: 1);
    }

    [Theory]
    [InlineData(720, 720, 6, 3)]
    [InlineData(361, 203, 12, 5)]
    [InlineData(300, 40, 128, 0)]
    public void Large_planes_and_squares_match_too(int width, int height, int radius, int margin)
    {
        // With radius 128 and height 40, the square is cut off at both top and bottom in every
        // row.
        var plane = Noise(width, height, seed: width, spread: 127);
        Assert.Equal(Reference(plane, radius, margin), new LocalMeanThreshold(radius, margin).Binarize(plane));
    }
}
