/*
 * Sends load errors to the loading screen and reads the hint it then shows, before pressing Escape
 * to see whether the exit confirmation opens. Each error text stands for one kind of cause, and
 * the hint is chosen from that text alone. Without an error, Escape must do nothing on this
 * screen.
 */
using QalVindr.Platform.Input;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.exit;
using QalVindr.shell.loading;

namespace QalVindr.Tests.shell;

/// <summary>
/// The failed loading screen does what its hint says: Escape asks whether to close the app, as on the other
/// screens; and the hint fits the cause: a damaged document is no internet problem.
/// </summary>
public sealed class FailedLoadingTests
{
    /// <summary>
    /// A server that answers, even with 404, is reachable, so the hint names the publisher as it
    /// does for a damaged document. A refused connection or a timeout points to the internet, and
    /// an unusable address to the option that set it.
    /// </summary>
    [Theory]
    [InlineData("Invalid JSON at line 3, position 7: oops", "tell the book's publisher")]
    [InlineData("The document is empty.", "tell the book's publisher")]
    [InlineData("The server answered HTTP 404 Not Found.", "tell the book's publisher")]
    [InlineData("Could not connect to 127.0.0.1:9.", "internet connection")]
    [InlineData("The download took longer than 30 s.", "internet connection")]
    [InlineData("ftp://x is not a web address.", "--catalogue-url")]
    public void The_hint_fits_the_cause_and_Escape_asks_to_close_the_app(string error, string hintSays)
    {
        using var app = AppHarness.WithMain();
        app.Step(2);
        Assert.Equal([LoadingWindowBuilder.Name], app.ShownWindows());
        var screen = app.Window(LoadingWindowBuilder.Name).GetComponent<LoadingScreen>()!;

        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, error);
        app.Step(2);

        Assert.Contains(hintSays, screen.tHint!.Text);
        Assert.Contains("Esc", screen.tHint.Text);
        // Checked before the key press, so the confirmation seen afterwards is Escape's doing and
        // not the error's.
        Assert.False(app.Main.ConfirmWindow.ActiveInHierarchy);
        app.Press(Key.Escape);
        app.Step(2);
        Assert.True(app.Main.ConfirmWindow.ActiveInHierarchy);
        Assert.True(app.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!.bKeepOpen!.IsFocused);
    }

    [Fact]
    public void While_the_loading_screen_counts_Escape_leaves_it_alone()
    {
        using var app = AppHarness.WithMain();
        app.Step(2);
        app.Press(Key.Escape);
        app.Step(2);
        Assert.False(app.Main.ConfirmWindow.ActiveInHierarchy);
    }
}
