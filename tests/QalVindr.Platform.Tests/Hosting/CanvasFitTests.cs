using System.Numerics;
using QalVindr.Platform.Hosting;

namespace QalVindr.Platform.Tests.Hosting;

public class CanvasFitTests
{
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
        var canvasTopLeft = new Vector2(0, 800);

        Assert.Equal(new Vector2(225, 0), fit.CanvasToWindow(canvasTopLeft));
        Assert.Equal(new Vector2(225, 0), Vector2.Transform(canvasTopLeft, fit.Matrix));
        Assert.Equal(new Vector2(100, 700), fit.WindowToCanvas(fit.CanvasToWindow(new Vector2(100, 700))));
    }

    [Theory]
    [InlineData(1280, 720, 1422.22f, 0.9f)]
    [InlineData(1920, 1080, 1422.22f, 1.35f)]
    [InlineData(800, 800, 800, 1)]
    [InlineData(2560, 800, 2560, 1)]
    [InlineData(450, 800, 450, 1)]
    [InlineData(360, 640, 450, 0.8f)]
    [InlineData(700, 800, 450, 1)]
    public void A_wide_canvas_keeps_the_height_and_fills_a_landscape_window(float w, float h, float canvasWidth, float scale)
    {
        var window = new Vector2(w, h);
        var canvas = CanvasFit.WideCanvas(TestCanvas.Size, window);
        var fit = CanvasFit.Fit(canvas, window);

        Assert.Equal(800, canvas.Y);
        Assert.Equal(canvasWidth, canvas.X, 1);
        Assert.Equal(scale, fit.Scale, 3);
        if (w >= h)
            Assert.Equal(0, fit.Offset.X, 2);
        Assert.Equal(0, fit.Offset.Y, 2);
    }
}
