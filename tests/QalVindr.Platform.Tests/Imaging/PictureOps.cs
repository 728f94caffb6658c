/*
 * Builds and alters RGBA pictures, held as four bytes per pixel, row after row. Each transform
 * returns a new Picture and leaves its source untouched, so one source can feed several cases.
 * Turns and mirrorings differ just in the coordinate function they hand to Map, while Invert,
 * Noise and Blur edit a cloned pixel array and keep alpha as it was.
 */
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Tests.Imaging;

/// <summary>Small picture transforms for building test frames.</summary>
internal static class PictureOps
{
    public static Picture Solid(int width, int height, byte r, byte g, byte b)
    {
        var p = new Picture(width, height);
        for (int i = 0; i < p.Pixels.Length; i += 4)
        {
            p.Pixels[i] = r;
            p.Pixels[i + 1] = g;
            p.Pixels[i + 2] = b;
            p.Pixels[i + 3] = 255;
        }
        return p;
    }

    /// <summary>
    /// Goes backwards: for each target pixel, sourceOf names the source pixel to copy, so the
    /// target has no gaps. Coordinates are not checked; an X beyond the row would pick up a pixel
    /// of a neighbouring row.
    /// </summary>
    public static Picture Map(Picture source, int width, int height, Func<int, int, (int X, int Y)> sourceOf)
    {
        var p = new Picture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (sx, sy) = sourceOf(x, y);
                Array.Copy(source.Pixels, (sy * source.Width + sx) * 4, p.Pixels, (y * width + x) * 4, 4);
            }
        }
        return p;
    }

    /// <summary>
    /// A clockwise quarter turn, with width and height swapped: target (0, 0) takes source (0,
    /// Height - 1), the bottom left corner.
    /// </summary>
    public static Picture Rotate90(Picture s) => Map(s, s.Height, s.Width, (x, y) => (y, s.Height - 1 - x));

    public static Picture Rotate180(Picture s) => Map(s, s.Width, s.Height, (x, y) => (s.Width - 1 - x, s.Height - 1 - y));

    public static Picture Mirror(Picture s) => Map(s, s.Width, s.Height, (x, y) => (s.Width - 1 - x, y));

    /// <summary>
    /// Reverses the row order alone, which gives a mirror image; Rotate180 reverses columns as well
    /// and does not.
    /// </summary>
    public static Picture FlipRows(Picture s) => Map(s, s.Width, s.Height, (x, y) => (x, s.Height - 1 - y));

    public static Picture Invert(Picture s)
    {
        var p = new Picture(s.Width, s.Height, (byte[])s.Pixels.Clone());
        for (int i = 0; i < p.Pixels.Length; i += 4)
        {
            p.Pixels[i] = (byte)(255 - p.Pixels[i]);
            p.Pixels[i + 1] = (byte)(255 - p.Pixels[i + 1]);
            p.Pixels[i + 2] = (byte)(255 - p.Pixels[i + 2]);
        }
        return p;
    }

    /// <summary>Adds uniform noise of ± <paramref name="amplitude"/> to every channel, the same for a given seed.</summary>
    public static Picture Noise(Picture s, int amplitude, int seed = 1)
    {
        var random = new Random(seed);
        var p = new Picture(s.Width, s.Height, (byte[])s.Pixels.Clone());
        for (int i = 0; i < p.Pixels.Length; i++)
        {
            // Alpha is skipped. The upper bound of Next is exclusive, hence the + 1, and clamping
            // stops 250 + 20 from wrapping round to 14.
            if (i % 4 != 3)
                p.Pixels[i] = (byte)Math.Clamp(p.Pixels[i] + random.Next(-amplitude, amplitude + 1), 0, 255);
        }
        return p;
    }

    /// <summary>Places <paramref name="inner"/> on a grey canvas at (x, y).</summary>
    public static Picture Embed(Picture inner, int width, int height, int x, int y, byte grey = 128)
    {
        // The inner picture must fit at (x, y), as a row that is too wide would run on into the
        // next canvas row. Its pixels replace the grey, alpha included, without blending.
        var p = Solid(width, height, grey, grey, grey);
        for (int row = 0; row < inner.Height; row++)
            Array.Copy(inner.Pixels, row * inner.Width * 4, p.Pixels, ((y + row) * width + x) * 4, inner.Width * 4);
        return p;
    }

    /// <summary>Softens <paramref name="s"/> like an out-of-focus lens: <paramref name="passes"/> 3 × 3 box blurs (edges kept).</summary>
    public static Picture Blur(Picture s, int passes)
    {
        var p = new Picture(s.Width, s.Height, (byte[])s.Pixels.Clone());
        for (int pass = 0; pass < passes; pass++)
        {
            // Each pass reads from a snapshot, since averaging in place would feed pixels already
            // blurred into their neighbours. The outermost rows and columns have no full 3 × 3
            // surroundings and are left alone.
            var source = (byte[])p.Pixels.Clone();
            for (int y = 1; y < s.Height - 1; y++)
            {
                for (int x = 1; x < s.Width - 1; x++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        int sum = 0;
                        for (int dy = -1; dy <= 1; dy++)
                        {
                            for (int dx = -1; dx <= 1; dx++)
                                sum += source[((y + dy) * s.Width + x + dx) * 4 + c];
                        }
                        p.Pixels[(y * s.Width + x) * 4 + c] = (byte)(sum / 9);
                    }
                }
            }
        }
        return p;
    }

    /// <summary>
    /// Relies on the Fixtures folder being copied next to the test assembly.
    /// </summary>
    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
