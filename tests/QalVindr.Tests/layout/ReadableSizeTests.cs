using System.Numerics;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell;
using QalVindr.shell.kit;

namespace QalVindr.Tests.layout;

/// <summary>
/// Text keeps the desktop's size whatever the window's: a body-text line of a solution page is as many window
/// pixels tall in a low wide window as in a tall one or a large one, the canvas covers the window with no bars,
/// and a display of twice the density draws it with twice the pixels.
/// </summary>
public sealed class ReadableSizeTests
{
    // The height, in window pixels, of the first line of the page's first wrapped text block.
    private static float BodyLineInWindowPixels(DemoApp demo)
    {
        var text = demo.QuestionScreen.activeQuestionComponents.OfType<QuestionText>().First(t => t.Owner.ActiveSelf);
        var label = text.Owner.GetComponent<Label>()!;
        Assert.Equal(Theme.BodySize, label.FontSize);
        var line = label.CurrentLayout.Lines[0];
        var (min, max) = LayoutCheck.Bounds(text.Owner);
        // The block's drawn height over its laid-out height is the zoom and any scale above it.
        var worldScale = (max.Y - min.Y) / text.Rect.Height;
        return demo.WindowPixels(line.Height * worldScale);
    }

    private static DemoApp PageAt(int width, int height, float displayScale = 1)
    {
        var demo = new DemoApp(width, height, displayScale: displayScale);
        demo.FinishLoading();
        demo.Open(demo.Questions.First().id);
        return demo;
    }

    [Theory]
    [InlineData(1000, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(700, 1000)]
    [InlineData(450, 800)]
    public void A_body_text_line_has_the_same_height_in_window_pixels_at_every_window_size(int width, int height)
    {
        float reference;
        using (var tall = PageAt(450, 800))
            reference = BodyLineInWindowPixels(tall);
        using var demo = PageAt(width, height);
        var pixels = BodyLineInWindowPixels(demo);

        Assert.InRange(pixels, reference * 0.9f, reference * 1.1f);
        // One canvas unit is one logical pixel: the line of 16-unit text is its font's line height.
        Assert.InRange(pixels, Theme.BodySize * 1.0f, Theme.BodySize * 1.6f);
        // No bars: the canvas is the window.
        Assert.Equal(Vector2.Zero, demo.Fit.Offset);
        Assert.Equal(width, demo.Fit.CanvasSize.X * demo.Fit.Scale, 1);
        Assert.Equal(height, demo.Fit.CanvasSize.Y * demo.Fit.Scale, 1);
        Assert.Equal(1, demo.Fit.Scale);
    }

    [Fact]
    public void A_display_of_twice_the_density_draws_text_with_twice_the_pixels_on_the_same_layout()
    {
        using var single = PageAt(1280, 720);
        using var dense = PageAt(2560, 1440, displayScale: 2);

        Assert.Equal(single.Scene.CanvasSize, dense.Scene.CanvasSize);
        Assert.Equal(2 * BodyLineInWindowPixels(single), BodyLineInWindowPixels(dense), 2);
    }

    [Theory]
    [InlineData(300, 400)]
    [InlineData(240, 640)]
    public void A_window_below_the_smallest_canvas_shows_it_scaled_down_whole(int width, int height)
    {
        using var demo = PageAt(width, height);
        var canvas = demo.Scene.CanvasSize;

        Assert.True(canvas.X >= AppCanvas.MinimumSize.X - 0.01f && canvas.Y >= AppCanvas.MinimumSize.Y - 0.01f, $"canvas {canvas}");
        Assert.True(demo.Fit.Scale < 1);
        Assert.Equal(width, canvas.X * demo.Fit.Scale, 1);
        Assert.Equal(height, canvas.Y * demo.Fit.Scale, 1);
        Assert.Empty(LayoutCheck.Faults(demo.QuestionWindow, demo.QuestionScreen.content));
    }
}
