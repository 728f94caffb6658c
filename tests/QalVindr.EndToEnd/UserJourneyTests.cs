using System.Text.Json;
using StbImageSharp;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>
/// A first start as a user meets it, in a real window on a private X display: tutorial, scan screen, two printed
/// codes held up from the tray, a favourite, my questions with its filter and search, a row back to its question,
/// and close with confirmation ending the process. Each screen is saved under the test output's "screenshots".
/// </summary>
/// <remarks>One subclass per window size and language, so that the runs go side by side, each on its own display.</remarks>
/// <param name="window">The window's size for this run, as the command line takes it.</param>
/// <param name="portuguese">Whether the app runs under a Brazilian Portuguese locale rather than an English one.</param>
public abstract class UserJourneyTests(string window, bool portuguese = false)
{
    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>The locale the app runs under (LANG), and so the language of its texts.</summary>
    protected string Locale => portuguese ? "pt_BR.UTF-8" : "en_US.UTF-8";

    /// <summary>The folder of this run's screenshots, under <see cref="ScreenshotFolder"/>.</summary>
    protected string ScreenshotName => portuguese ? window + "-pt-BR" : window;

    [Fact]
    public void A_first_start_goes_from_the_tutorial_through_scanning_and_my_questions_to_a_confirmed_close()
    {
        var xdotool = Tools.Require("xdotool", "xdotool");
        using var display = XDisplay.Acquire(privateServer: true);
        var demo = DemoQuestion.FromBundledCatalogue();
        var (first, second) = (demo[0], demo[1]);
        var searchWord = first.Title.Contains(second.Title.Split(' ')[0], StringComparison.OrdinalIgnoreCase)
            ? throw new InvalidOperationException("The demo titles share their first word; pick another search word.")
            : second.Title.Split(' ')[0];
        var screenshots = Path.Combine(ScreenshotFolder, ScreenshotName);
        if (Directory.Exists(screenshots))
            Directory.Delete(screenshots, recursive: true);
        var dataDir = Path.Combine(Path.GetTempPath(), $"qalvindr-journey-{Guid.NewGuid():N}");
        try
        {
            using (var app = RunningApp.StartInLocale(Locale, display.Name, xdotool, dataDir, screenshots, window))
            {
                Walk(app, first, second, searchWord, window);
                Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(15)));
            }
            CheckDataFolder(dataDir, first, second, searchWord);
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Walk(RunningApp app, DemoQuestion first, DemoQuestion second, string searchWord, string window)
    {
        // The bundled catalogue downloads from the loopback server while the loading screen shows; it arrives
        // within a few frames, so the screen may be gone before the map shows it.
        var opening = app.WaitFor("the loading screen or the tutorial", m => m.IsShown(Loading) || m.IsShown(Tutorial));
        if (opening.IsShown(Loading))
        {
            var shot = ImageResult.FromMemory(File.ReadAllBytes(app.Screenshot("loading")));
            Assert.Equal(window, $"{shot.Width}x{shot.Height}");
        }
        else
        {
            app.MissScreenshot();
        }

        app.WaitFor("the tutorial's first page", m => m.IsShown(Tutorial) && BulletLit(m, 0) && m.Find(Tutorial + "/bHome") != null);
        app.Screenshot("tutorial");
        app.Key("Right");
        app.WaitFor("the tutorial's second page", m => BulletLit(m, 1));
        app.Key("Left");
        app.WaitFor("the tutorial back on its first page", m => BulletLit(m, 0) && m.Find(Tutorial + "/bHome") != null);
        app.Click(Tutorial + "/bHome");

        app.WaitFor("the scan screen with its tray of printed codes", m => m.IsShown(Scan) && TrayCode(m, first) != null);
        app.Screenshot("scan");
        app.ClickAt(TrayCode(app.Map, first)!);
        OpenedWithPicture(app, first);
        app.Screenshot("question");

        // The picture large over the page, then Escape back to the page (and not to the exit question).
        app.ClickAt(Picture(app.Map)!);
        app.WaitFor("the picture shown large", m => m.Find(Question + "/pictureZoom/frame/picture") is { Picture: true });
        app.Screenshot("picture");
        app.Key("Escape");
        app.WaitFor("the picture closed", m => m.Find(Question + "/pictureZoom/frame/picture") == null && m.IsShown(Question) && !m.IsShown(Confirm));

        // The end of the page, where the grouped links are.
        app.Wheel(app.Map.Find(Question + "/scroll")!, 40);
        app.WaitFor("the grouped links in view", m => m.Under(Question + "/scroll/content/").Any(o => o.Name.Contains("/questionMultiLinks", StringComparison.Ordinal) && o.Name.EndsWith("/item(Clone)", StringComparison.Ordinal)));
        Thread.Sleep(500);
        app.Screenshot("question-end");
        app.Wheel(app.Map.Find(Question + "/scroll")!, -40);

        app.Click(Question + "/header/bFavorite");
        app.WaitFor("the star to show the question as favourite",
            m => m.Find(Question + "/header/bUnfavorite") != null && m.Find(Question + "/header/bFavorite") == null);
        app.Screenshot("favourite");

        app.Click(Question + "/footer/bScanner");
        var scan = app.WaitFor("the scan screen again with its tray", m => m.IsShown(Scan) && TrayCode(m, second) != null);
        app.ClickAt(TrayCode(scan, second)!);
        OpenedWithPicture(app, second);
        app.Click(Question + "/footer/bShowMyQuestions");

        app.WaitFor("both questions in my questions",
            m => m.IsShown(MyQuestions) && Row(m, first) != null && Row(m, second) != null);
        app.Screenshot("my-questions");

        app.Click(MyQuestions + "/bFavorite");
        app.WaitFor("only the favourite in the favourites filter", m => Row(m, first) != null && Row(m, second) == null);
        app.Screenshot("favourites");

        app.Click(MyQuestions + "/search/tSearch");
        app.WaitFor("the search field to take the keyboard", m => m.Find(MyQuestions + "/search/tSearch") is { Focused: true });
        app.Type(searchWord);
        var found = app.WaitFor($"the search for '{searchWord}' to leave only its question",
            m => m.Find(MyQuestions + "/search/tSearch")?.Text == searchWord && Row(m, second) != null && Row(m, first) == null);
        app.Screenshot("search");
        // Enter ends the edit, which records the search; the filtered list stays.
        app.Key("Return");
        found = app.WaitFor("the search field to let go of the keyboard",
            m => m.Find(MyQuestions + "/search/tSearch") is { Focused: false } && Row(m, second) != null);
        app.ClickAt(Row(found, second)!);
        app.WaitFor("the row to open its question", m => m.IsShown(Question) && ShowsText(m, second));

        app.Click(Question + "/header/bBClose");
        app.WaitFor("the exit confirmation over the question", m => m.IsShown(Confirm) && m.Find(Confirm + "/card/bClose") != null);
        app.Screenshot("confirm");
        app.Click(Confirm + "/card/bClose");
    }

    private static void OpenedWithPicture(RunningApp app, DemoQuestion question) =>
        app.WaitFor($"question {question.Id} with its downloaded picture", m => m.IsShown(Question) && ShowsText(m, question)
            && m.Under(Question + "/scroll/content/").Any(o => o.Name.EndsWith("/imageContent", StringComparison.Ordinal) && o.Picture == true));

    private static ScreenObject? Picture(ScreenMap m) =>
        m.Under(Question + "/scroll/content/").FirstOrDefault(o => o.Name.EndsWith("/imageContent", StringComparison.Ordinal) && o.Picture == true);

    private static ScreenObject? TrayCode(ScreenMap m, DemoQuestion q) =>
        m.Under(Scan + "/demoTray/").FirstOrDefault(o => o.Kind == "button" && o.Name.EndsWith($"/demoCode{q.TraySlot}", StringComparison.Ordinal));

    private static bool BulletLit(ScreenMap m, int page) => m.Find($"{Tutorial}/bullets/bullet_{page}/bulletActive") != null;

    private static bool ShowsText(ScreenMap m, DemoQuestion q) => m.Under(Question + "/scroll/content/").Any(o => o.Text == q.FirstText);

    private static ScreenObject? Row(ScreenMap m, DemoQuestion q) => m.ButtonsWithText(MyQuestions + "/list/content/", q.Title).FirstOrDefault();

    private static void CheckDataFolder(string dataDir, DemoQuestion first, DemoQuestion second, string searchWord)
    {
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "config.json"))))
            Assert.True(config.RootElement.GetProperty("sawTutorial").GetBoolean(), "config.json does not record the tutorial as seen.");

        using (var user = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "userQuestions.json"))))
        {
            var records = user.RootElement.GetProperty("userQuestionList").EnumerateArray()
                .ToDictionary(r => r.GetProperty("id").GetString()!, r => r.GetProperty("favorite").GetBoolean());
            Assert.Equal(new Dictionary<string, bool> { [first.Id] = true, [second.Id] = false }, records);
        }

        foreach (var q in new[] { first, second })
        {
            var cached = Path.Combine(dataDir, "imagesMarkers", q.PictureFile);
            Assert.True(File.Exists(cached), $"The picture {q.PictureFile} was not cached in imagesMarkers.");
            var picture = ImageResult.FromMemory(File.ReadAllBytes(cached));
            Assert.True(picture.Width > 0 && picture.Height > 0);
            var served = Path.Combine(AppContext.BaseDirectory, "samples", "catalogue", "pictures", q.PictureFile);
            Assert.Equal(File.ReadAllBytes(served), File.ReadAllBytes(cached));
        }

        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .ToList();
        Assert.All(events, e => Assert.True(e.TryGetProperty("time", out _) && e.TryGetProperty("attributes", out _)));
        var scanned = events.Where(e => e.GetProperty("name").GetString() == "scanQRCode")
            .Select(e => e.GetProperty("attributes").GetProperty("QRCodeId").GetString())
            .ToList();
        Assert.Equal([first.Id, second.Id], scanned);
        Assert.Contains(events, e => e.GetProperty("name").GetString() == "findForQuestion"
            && e.GetProperty("attributes").GetProperty("searchFor").GetString() == searchWord);

        Assert.True(File.Exists(Path.Combine(dataDir, "qalvindr.log")));
    }
}
