/*
 * Checks the vertical spacing of the loading screen at several window sizes, first while it shows
 * a percentage and then after an error event has replaced that with a longer reason. Bounds are
 * read only after the app has been stepped, so that the layout has settled.
 */
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.shell;

/// <summary>The loading screen's percentage sits clear under its bar, and a failure's reason clear of the hint.</summary>
public sealed class LoadingLayoutTests
{
    [Theory]
    [InlineData(450, 800)]
    [InlineData(1000, 500)]
    [InlineData(1920, 1080)]
    [InlineData(360, 480)]
    public void The_percentage_sits_clear_of_the_bar_and_the_reason_clear_of_the_hint(int width, int height)
    {
        using var demo = new DemoApp(width, height, sawTutorial: false);
        demo.App.Step(20);
        var window = demo.Window(LoadingWindowBuilder.Name);
        var screen = window.GetComponent<LoadingScreen>()!;
        var bar = LayoutCheck.Bounds(screen.progressBar!.Owner);
        var percent = screen.tPercent!;
        // The text's own top: its box's top, the text set against it.
        var percentTop = LayoutCheck.Bounds(percent.Owner).Max.Y;

        // Y grows upwards, so Max.Y is a top edge and Min.Y a bottom one; the label must start at
        // least 8 units below the bar.
        Assert.True(percentTop <= bar.Min.Y - 8, $"the percentage's top {percentTop}, the bar's bottom {bar.Min.Y}");
        Assert.Equal(Platform.SceneGraph.TextAlignment.UpperCenter, percent.Alignment);
        Assert.Empty(LayoutCheck.Faults(window));

        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "Invalid JSON at line 1000, position 12000: oops");
        demo.App.Step(2);
        // The text hangs from the top of its box, so its real bottom is the top minus the laid-out
        // height: a top of 300 and a height of 40 give 260.
        var reasonBottom = LayoutCheck.Bounds(percent.Owner).Max.Y - percent.CurrentLayout.Height;
        var hintTop = LayoutCheck.Bounds(screen.tHint!.Owner).Max.Y;
        Assert.True(hintTop <= reasonBottom, $"the hint's top {hintTop}, the reason's bottom {reasonBottom}");
        Assert.Empty(LayoutCheck.Faults(window));
    }
}
