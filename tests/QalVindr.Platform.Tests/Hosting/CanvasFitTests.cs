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
}
