/*
 * Starts the whole app on data folders prepared with damage or leftovers and checks that start-up
 * still completes, then checks the notice strip over the real windows. The prepareDataFolder
 * callback runs before the app is built, and may answer a different folder or null to keep the
 * given one. AssertStartedWhole is the shared test of a complete start, while the notice tests
 * drive the strip through Messenger events and read back its state.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Files;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.navigation;

namespace QalVindr.Tests.shell;

/// <summary>Start-up on a damaged data folder, and the notice strip over the real windows.</summary>
public sealed class StartupIsolationTests
{
    /// <summary>
    /// Looks at an effect of several separate start-up steps, so a failure in one that cut off the
    /// later ones would show.
    /// </summary>
    private static void AssertStartedWhole(AppHarness app)
    {
        app.Step(2);
        // Must be checked before the event below is sent, or the last assertion would prove
        // nothing.
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
        Assert.Equal(["LoadingScreen"], app.ShownWindows());
        var manager = QuestionsDataManager.Instance!;
        // The download may already have failed after two frames, so an error counts as proof of
        // the start just as much as a running load.
        Assert.True(manager.catalogueLoading || manager.catalogueError != null, "the catalogue download was started");

        // "Close the app" is heard: its listeners are registered.
        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);
    }

    [Fact]
    public void A_records_file_holding_a_lone_surrogate_is_moved_aside_and_start_up_goes_on()
    {
        // The doubled backslash leaves a JSON escape in the file: the bytes are plain ASCII, and
        // the lone surrogate only appears once the JSON string is decoded.
        var original = "{\"userQuestionList\":[{\"id\":\"\\ud800\"}]}"u8.ToArray();
        using var app = AppHarness.WithMain(prepareDataFolder: dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "userQuestions.json"), original);
            return null;
        });

        AssertStartedWhole(app);
        var aside = Assert.Single(Directory.GetFiles(app.DataDir, "userQuestions.json.bad-*"));
        // The file set aside must hold the user's bytes unchanged, and there may be only one such
        // file.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_reached_skips_no_later_step_of_start_up()
    {
        using var app = AppHarness.WithMain(prepareDataFolder: dir =>
        {
            // A regular file stands where a parent folder would be needed, so the path below it
            // can be neither opened nor created.
            var blocker = Path.Combine(dir, "a-file");
            File.WriteAllText(blocker, "");
            return Path.Combine(blocker, "data");
        });

        AssertStartedWhole(app);
        // No config can be read from there, so the value falls back to false.
        Assert.False(app.AppManager.getSawTutorial());
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_removed_at_start_and_nothing_else()
    {
        // A temporary name is a dot, the target's name, a Guid of 32 hex digits and ".tmp". One is
        // placed at the top and one in the picture folder, so both places must be cleaned.
        var leftover = $".userQuestions.json.{Guid.NewGuid():N}.tmp";
        var cached = Path.Combine("imagesMarkers", $".a.png.{Guid.NewGuid():N}.tmp");
        using var app = AppHarness.WithMain(prepareDataFolder: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "imagesMarkers"));
            // ".notes.tmp" has the dot and the ending but no Guid, so it shows that the clean-up
            // does not go by the ending alone.
            foreach (var name in new[] { leftover, cached, ".notes.tmp", "a.png", "userQuestions.json" })
                File.WriteAllText(Path.Combine(dir, name), "{}");
            return null;
        });

        Assert.False(File.Exists(Path.Combine(app.DataDir, leftover)));
        Assert.False(File.Exists(Path.Combine(app.DataDir, cached)));
        foreach (var kept in new[] { ".notes.tmp", "a.png", "userQuestions.json" })
            Assert.True(File.Exists(Path.Combine(app.DataDir, kept)), kept);
    }

    [Theory]
    [InlineData("LoadingScreen")]
    [InlineData("ScanScreen")]
    [InlineData("QuestionScreen")]
    [InlineData("MyQuestionsScreen")]
    [InlineData("TutorialScreen")]
    public void A_notice_shows_above_every_window_inside_the_canvas_until_closed(string windowName)
    {
        using var app = AppHarness.WithMain();
        app.Step(2);
        // Everything is hidden first so that the named window is the only one shown, which the
        // last assertion relies on.
        app.AppManager.hideAllWindows();
        app.AppManager.showWindow(windowName);
        var strip = app.Main.Notices;

        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice("test", "Your question list could not be saved."));
        app.Step();

        Assert.Equal("Your question list could not be saved.", strip.ShownText);
        // The strip must be the canvas's last child to lie over the windows before it.
        Assert.Same(app.Main.Canvas.Children[^1], strip.Owner);
        // Two opposite corners are taken to world space and compared with the 450 by 800 canvas;
        // Min and Max make the check independent of which corner ends up lower.
        var (min, size) = strip.Strip!.Rect.LocalRect;
        var corner = Vector2.Transform(min, strip.Strip.Rect.WorldMatrix);
        var far = Vector2.Transform(min + size, strip.Strip.Rect.WorldMatrix);
        Assert.InRange(Math.Min(corner.X, far.X), 0, 450);
        Assert.InRange(Math.Max(corner.X, far.X), 0, 450);
        Assert.InRange(Math.Min(corner.Y, far.Y), 0, 800);
        Assert.InRange(Math.Max(corner.Y, far.Y), 0, 800);

        // The window starts under the strip.
        Assert.Equal(800 - strip.Height, app.Window(windowName).Rect.Height, 1);
        app.Click(strip.CloseButton!.Owner);
        Assert.Null(strip.ShownText);
        // Closing the notice must leave the window beneath it as it was.
        Assert.Equal([windowName], app.ShownWindows());
    }

    [Fact]
    public void Hiding_a_notice_by_its_key_uncovers_the_one_before_it()
    {
        using var app = AppHarness.WithMain();
        var strip = app.Main.Notices;

        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice("a", "first"));
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice("b", "second"));
        // Has the same key as the notice before it, so it replaces that text and does not stack:
        // one hide of "b" is enough to bring back "first".
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice("b", "second again"));
        Assert.Equal("second again", strip.ShownText);

        Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, "b");
        Assert.Equal("first", strip.ShownText);
        Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, "a");
        Assert.Null(strip.ShownText);
        // With no notice left, the band itself is switched off, not just emptied.
        Assert.False(strip.Strip!.ActiveSelf);
    }
}
