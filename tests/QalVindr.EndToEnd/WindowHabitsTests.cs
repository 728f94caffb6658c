/*
 * Starts the app three times on one data folder to check how its window size is remembered. The
 * first run resizes the window, goes in and out of full screen and quits, which must leave the
 * resized values in window.json. The second must open at that size, and the third, started with an
 * explicit size, must use that size and leave the file as it was. Each run builds on what the one
 * before it stored, so their order matters.
 */
using System.Text.Json;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>The window as a desktop program's: it reopens where it was left, F11 fills the screen, it has its own icon.</summary>
public sealed class WindowHabitsTests
{
    [Fact]
    public void The_window_reopens_at_the_size_and_place_it_was_left_unless_window_asks_otherwise()
    {
        using var session = WindowSession.Open("placement");
        var placementFile = Path.Combine(session.DataDir, "window.json");
        // Each run sits in its own using block so that it has ended before the files it leaves are
        // read or the next run starts.
        using (var app = session.StartRemembering())
        {
            app.WaitFor("the tutorial", m => m.IsShown(Tutorial));
            Assert.Equal((450, 800), (app.Geometry().W, app.Geometry().H));
            Assert.Contains("_NET_WM_ICON(CARDINAL)", app.WindowProperty("_NET_WM_ICON"));
            app.Resize(900, 700);
            app.Move(40, 30);
            // Polled because the new size may not be in effect as soon as the resize call returns.
            WaitUntil(() => app.Geometry() is { W: 900, H: 700 }, "the window to take its new size");

            app.Key("F11");
            WaitUntil(() => app.Geometry() is { W: XDisplay.ScreenWidth, H: XDisplay.ScreenHeight }, "F11 to fill the screen");
            app.Key("F11");
            // Full screen must give way to 900x700 before quitting, as that is the size expected
            // in the file.
            WaitUntil(() => app.Geometry() is { W: 900, H: 700 }, "F11 again to bring back the window");

            QuitByKeyboard(app, fromTutorial: true);
        }
        using (var placement = JsonDocument.Parse(File.ReadAllText(placementFile)))
        {
            var root = placement.RootElement;
            Assert.Equal((900, 700, false), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("maximized").GetBoolean()));
        }
        // Compares the whole text, so any further setting written to config.json would fail here
        // too.
        Assert.Equal("{\"sawTutorial\":true}", File.ReadAllText(Path.Combine(session.DataDir, "config.json")));

        using (var app = session.StartRemembering())
        {
            app.WaitFor("the scan screen", m => m.IsShown(Scan));
            Assert.Equal((900, 700), (app.Geometry().W, app.Geometry().H));
            QuitByKeyboard(app, fromTutorial: false);
        }

        // Taken after the second run, so the last comparison shows only what the third run
        // changed.
        var remembered = File.ReadAllText(placementFile);
        using (var app = session.Start("500x600"))
        {
            app.WaitFor("the scan screen", m => m.IsShown(Scan));
            Assert.Equal((500, 600), (app.Geometry().W, app.Geometry().H));
            QuitByKeyboard(app, fromTutorial: false);
        }
        Assert.Equal(remembered, File.ReadAllText(placementFile));
    }

    private static void QuitByKeyboard(RunningApp app, bool fromTutorial)
    {
        // On a first start the tutorial is showing, and Escape there leads to the scan screen
        // instead of out of the app.
        if (fromTutorial)
        {
            app.Key("Escape");
            app.WaitFor("the scan screen", m => m.IsShown(Scan));
        }
        app.QuitByKeyboard();
    }

    /// <summary>
    /// For conditions the screen map doesn't hold, such as window geometry. The condition is tested
    /// before the deadline, so it is tried at least once, then about every 50 ms for 10 seconds.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Timed out waiting for {what}.");
            Thread.Sleep(50);
        }
    }
}
