/*
 * Checks the mapping between a window and the canvas drawn in it. Fit keeps the canvas size,
 * scales it evenly and centres it, leaving bars where the shapes differ. Follow instead sizes the
 * canvas to the window and scales down once the window falls below a minimum.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;

namespace QalVindr.Platform.Tests.Hosting;

public class CanvasFitTests
{
    /// <summary>
    /// The numbers fit a canvas of 450 by 800. A 450 by 400 window gives min(1, 0.5) = 0.5, so the
    /// canvas is 225 wide and (450 - 225) / 2 = 112.5 remains on each side.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 1, 0, 0)]
    [InlineData(900, 800, 1, 225, 0)]
    [InlineData(900, 1600, 2, 0, 0)]
    [InlineData(450, 400, 0.5f, 112.5f, 0)]
    [InlineData(450, 1000, 1, 0, 100)]
    public void The_canvas_scales_uniformly_and_centres(float w, float h, float scale, float offsetX, float offsetY)
    {
        var fit = CanvasFit.Fit(TestCanvas.Size, new Vector2(w, h));

        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), fit.Offset);
    }

    [Fact]
    public void Window_and_canvas_points_convert_both_ways_with_y_flipped()
    {
        var fit = CanvasFit.Fit(TestCanvas.Size, new Vector2(900, 800));
        // Canvas y grows upwards, so the top edge is at 800 and lands on window y 0.
        var canvasTopLeft = new Vector2(0, 800);

        Assert.Equal(new Vector2(225, 0), fit.CanvasToWindow(canvasTopLeft));
        Assert.Equal(new Vector2(225, 0), Vector2.Transform(canvasTopLeft, fit.Matrix));
        Assert.Equal(new Vector2(100, 700), fit.WindowToCanvas(fit.CanvasToWindow(new Vector2(100, 700))));
    }

    /// <summary>
    /// For 300 by 640 the width is short: 300 / 360 = 0.8333, and 640 / 0.8333 gives a canvas
    /// height of 768.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1)]
    [InlineData(1920, 1080, 1920, 1080, 1)]
    [InlineData(1000, 500, 1000, 500, 1)]
    [InlineData(700, 1000, 700, 1000, 1)]
    [InlineData(450, 800, 450, 800, 1)]
    [InlineData(360, 480, 360, 480, 1)]
    [InlineData(300, 640, 360, 768, 0.8333f)]
    [InlineData(800, 400, 960, 480, 0.8333f)]
    [InlineData(180, 240, 360, 480, 0.5f)]
    public void A_following_canvas_is_the_window_until_it_is_smaller_than_the_minimum(float w, float h, float canvasWidth, float canvasHeight, float scale)
    {
        var window = new Vector2(w, h);
        var fit = CanvasFit.Follow(window, new Vector2(360, 480));

        Assert.Equal(canvasWidth, fit.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, fit.CanvasSize.Y, 1);
        Assert.Equal(scale, fit.Scale, 3);
        // No bars: the canvas covers the window exactly.
        Assert.Equal(Vector2.Zero, fit.Offset);
        Assert.Equal(w, fit.CanvasSize.X * fit.Scale, 1);
        Assert.Equal(h, fit.CanvasSize.Y * fit.Scale, 1);
    }
}
