using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.Imaging;

/// <summary>
/// A wide still picture drawn much smaller than its size is drawn from an averaged copy, so that its one-pixel
/// lines turn into lighter lines instead of vanishing between samples; a camera's changing frames are drawn as they are.
/// </summary>
public sealed class PictureLevelsTests
{
    // White, with a one-pixel black line every `every` columns.
    private static Picture Lines(int width, int height, int every)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var v = (byte)(x % every == 0 ? 0 : 255);
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (v, v, v, 255);
            }
        return new Picture(width, height, pixels);
    }

    // What a bilinear lookup at the centre of each of `pixels` output pixels across the middle row gives.
    private static float[] Bilinear(Picture p, int pixels)
    {
        var row = new float[pixels];
        var y = p.Height / 2;
        for (int o = 0; o < pixels; o++)
        {
            var u = (o + 0.5f) * p.Width / pixels - 0.5f;
            var left = (int)MathF.Floor(u);
            var x0 = Math.Clamp(left, 0, p.Width - 1);
            var x1 = Math.Clamp(left + 1, 0, p.Width - 1);
            var t = u - MathF.Floor(u);
            row[o] = p.Pixels[(y * p.Width + x0) * 4] * (1 - t) + p.Pixels[(y * p.Width + x1) * 4] * t;
        }
        return row;
    }

    /// <param name="copyExpected">
    /// Whether a smaller copy should come: they are made on a worker, so frames are drawn (for up to 10 s) until one
    /// within √2 of the drawn width is there.
    /// </param>
    private static Picture DrawnPicture(Picture picture, float width, float height, bool copyExpected = true)
    {
        var scene = new Scene(new Vector2(1000, 1000));
        var o = scene.CreateObject("figure");
        o.Rect.SetPreset(LayoutPreset.Center, width, height);
        o.AddComponent(new ImageView { Picture = picture });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var list = new DrawList();
            scene.Step(0, list);
            var drawn = list.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Picture).Picture!;
            if (!copyExpected || drawn.Width <= width * MathF.Sqrt(2) || DateTime.UtcNow > deadline)
                return drawn;
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_1600_pixel_figure_drawn_402_wide_keeps_every_one_pixel_line()
    {
        var figure = Lines(1600, 64, 16);
        var drawn = DrawnPicture(figure, 402, 16);

        Assert.InRange(drawn.Width, 402 / MathF.Sqrt(2), 402 * MathF.Sqrt(2));
        var row = Bilinear(drawn, 402);
        // Each line of the original (one every 16 pixels, so one every four pixels on screen) still darkens the
        // screen pixel it falls in, and the picture's overall lightness stays as it was.
        for (int line = 0; line < 1600; line += 16)
        {
            var at = (int)(line * 402f / 1600);
            var darkest = Enumerable.Range(Math.Max(0, at - 1), 3).Where(i => i < 402).Min(i => row[i]);
            Assert.True(darkest < 230, $"the line at {line} is {darkest} on screen");
        }
        Assert.InRange(row.Average(), 255 * 15 / 16f - 6, 255 * 15 / 16f + 6);
    }

    [Fact]
    public void A_plain_lookup_in_the_full_picture_would_lose_lines()
    {
        // The fault the averaged copies mend: sampling the original directly misses most of the lines.
        var row = Bilinear(Lines(1600, 64, 16), 402);
        var missed = Enumerable.Range(0, 100).Count(line => Enumerable.Range(Math.Max(0, (int)(line * 16 * 402f / 1600) - 1), 3).Where(i => i < 402).Min(i => row[i]) >= 230);
        Assert.True(missed > 10);
    }

    [Fact]
    public void A_changing_picture_and_one_drawn_near_its_size_are_drawn_as_they_are()
    {
        var camera = Lines(1600, 64, 16);
        camera.MarkChanged();
        Assert.Same(camera, DrawnPicture(camera, 402, 16, copyExpected: false));
        var small = Lines(500, 64, 16);
        Assert.Same(small, DrawnPicture(small, 402, 43, copyExpected: false));
    }

    [Fact]
    public void Halving_averages_by_alpha_and_rounds_odd_sizes_up()
    {
        var p = new Picture(3, 1, [255, 0, 0, 255, 0, 0, 255, 0, 9, 9, 9, 255]);
        var half = PictureLevels.Half(p);
        Assert.Equal((2, 1), (half.Width, half.Height));
        // A transparent neighbour lends no colour: the red stays red at half the coverage.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 9, 9, 9, 255 }, half.Pixels);
    }
}
