using CsCheck;
using QalVindr.Platform.Qr;
using ZXing.Common;

namespace QalVindr.Platform.Tests.Qr;

public class BlockThresholdTests
{
    // Planes of any size (edge blocks that overlap their neighbours included), mixing noise, smooth light and flat
    // patches, where the low-contrast rule for a block's black point takes over.
    private static readonly Gen<(int Width, int Height, int Seed, int Kind)> Planes =
        Gen.Select(Gen.Int[1, 260], Gen.Int[1, 260], Gen.Int, Gen.Int[0, 3]);

    private static LuminancePlane MakePlane(int width, int height, int seed, int kind)
    {
        var random = new Random(seed);
        var pixels = new byte[width * height];
        int flat = random.Next(256), spread = random.Next(1, 60);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = kind switch
                {
                    0 => (byte)random.Next(256),
                    1 => (byte)((x * 3 + y * 2 + random.Next(spread)) & 0xFF),
                    2 => (byte)((x / 13 + y / 11) % 3 == 0 ? Math.Clamp(flat + random.Next(-4, 5), 0, 255) : random.Next(256)),
                    _ => (byte)Math.Clamp(flat + random.Next(-spread / 2, spread / 2 + 1), 0, 255),
                };
            }
        }
        return new LuminancePlane(pixels, width, height);
    }

    [Fact]
    public void Gives_the_readers_own_hybrid_binarization_bit_for_bit()
    {
        // One instance for every size, as a decoder reuses it: its buffers must not leak from one plane into the next.
        var threshold = new BlockThreshold();
        Planes.Sample(p =>
        {
            var plane = MakePlane(p.Width, p.Height, p.Seed, p.Kind);
            return threshold.Binarize(plane).Equals(new HybridBinarizer(plane).BlackMatrix);
        }, iter: 300, threads: 1);
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(361, 203)]
    [InlineData(40, 40)]
    public void Camera_sized_planes_match_too(int width, int height)
    {
        var threshold = new BlockThreshold();
        for (int kind = 0; kind < 4; kind++)
        {
            var plane = MakePlane(width, height, seed: kind, kind);
            Assert.Equal(new HybridBinarizer(plane).BlackMatrix, threshold.Binarize(plane));
        }
    }
}
