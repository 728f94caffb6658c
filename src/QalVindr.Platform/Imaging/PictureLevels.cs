using System.Numerics;
using System.Runtime.CompilerServices;

namespace QalVindr.Platform.Imaging;

/// <summary>
/// Smaller copies of a still picture, each half the one before, made by averaging 2 × 2 pixels: a picture drawn
/// much smaller than its size is drawn from the copy nearest the size it appears at, so that
/// fine lines average to a lighter line instead of vanishing between the samples of a plain bilinear lookup.
/// </summary>
/// <remarks>
/// Only pictures that never changed (<see cref="Picture.Version"/> zero) get copies; a camera's frames change every
/// frame and are drawn as they are. Copies are made once, on first use, and live as long as their picture.
/// </remarks>
public static class PictureLevels
{
    private static readonly ConditionalWeakTable<Picture, LevelSet> Levels = [];

    private sealed class LevelSet
    {
        public readonly List<Picture> Made = [];
        public bool Making;
    }

    /// <summary>Window pixels per canvas unit, as the host draws; the level is chosen for the pixels shown.</summary>
    public static float PixelsPerUnit { get; set; } = 1;

    /// <summary>
    /// The picture to draw for <paramref name="picture"/> shown <paramref name="drawnWidth"/> by <paramref name="drawnHeight"/> canvas units:
    /// the nearest copy made so far.
    /// </summary>
    /// <remarks>
    /// Copies are made on a worker, one level at a time, so that a large figure never holds up a frame; until the
    /// one wanted is there the nearest larger one is drawn, and the frame after it arrives shows it.
    /// </remarks>
    public static Picture For(Picture picture, float drawnWidth, float drawnHeight)
    {
        var pixelsWide = MathF.Abs(drawnWidth) * PixelsPerUnit;
        var pixelsHigh = MathF.Abs(drawnHeight) * PixelsPerUnit;
        // The copy nearest the size shown, within a factor of √2 either way: a bilinear lookup then takes every
        // pixel of the copy into account.
        var low = new Vector2(pixelsWide, pixelsHigh) / MathF.Sqrt(2);
        if (picture.Version != 0 || pixelsWide <= 0 || pixelsHigh <= 0 || picture.Width / 2 < low.X || picture.Height / 2 < low.Y)
            return picture;
        var levels = Levels.GetValue(picture, _ => new LevelSet());
        lock (levels)
        {
            var current = picture;
            for (int i = 0; current.Width / 2 >= low.X && current.Height / 2 >= low.Y && current.Width > 1 && current.Height > 1; i++)
            {
                if (i == levels.Made.Count)
                {
                    if (!levels.Making)
                    {
                        levels.Making = true;
                        var from = current;
                        Task.Run(() =>
                        {
                            var half = Half(from);
                            lock (levels)
                            {
                                levels.Made.Add(half);
                                levels.Making = false;
                            }
                        });
                    }
                    break;
                }
                current = levels.Made[i];
            }
            return current;
        }
    }

    /// <summary>The picture at half its size (rounded up), each pixel the average of up to 2 × 2, weighted by alpha.</summary>
    public static Picture Half(Picture source)
    {
        int w = Math.Max(1, (source.Width + 1) / 2), h = Math.Max(1, (source.Height + 1) / 2);
        var src = source.Pixels;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = 2 * y, y1 = Math.Min(2 * y + 1, source.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(2 * x + 1, source.Width - 1);
                int r = 0, g = 0, b = 0, a = 0;
                Add(src, (y0 * source.Width + x0) * 4, ref r, ref g, ref b, ref a);
                Add(src, (y0 * source.Width + x1) * 4, ref r, ref g, ref b, ref a);
                Add(src, (y1 * source.Width + x0) * 4, ref r, ref g, ref b, ref a);
                Add(src, (y1 * source.Width + x1) * 4, ref r, ref g, ref b, ref a);
                var o = (y * w + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + 2) / 4);
            }
        }
        return new Picture(w, h, dst);
    }

    // Colour weighted by alpha, so that transparent pixels lend no colour to the average.
    private static void Add(byte[] p, int i, ref int r, ref int g, ref int b, ref int a)
    {
        int alpha = p[i + 3];
        r += p[i] * alpha;
        g += p[i + 1] * alpha;
        b += p[i + 2] * alpha;
        a += alpha;
    }
}
