/*
 * Checks what the app shows when the catalogue server answers, is gone, or returns an error, and
 * what it keeps from an earlier start. The constructor serves two questions with one picture each,
 * and Start runs a new app over the shared dataDir, so whatever one start stored is there for the
 * next. The helpers go from a tray tile to its question page and back, stepping frames until the
 * expected window is shown. The server's request counts and log then tell whether something was
 * downloaded or came from the stored copy. Each app is disposed before the next one starts.
 */
using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.language;
using QalVindr.Platform.Camera;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.navigation;
using QalVindr.Tests.question;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.shell;

/// <summary>
/// Two starts of the whole main scene in one data folder against a loopback catalogue server: the first online,
/// the second with the server gone. Codes are held up through the scan window's tray, as on a machine without a
/// webcam, and decoded by the real scanner.
/// </summary>
public sealed class OfflineStartTests : IDisposable
{
    private const string DocumentPath = "/questions-v1.json";
    /// <summary>
    /// Sent with the catalogue. The offline notice is compared with the same moment written as a
    /// DateTimeOffset, so the two must change together.
    /// </summary>
    private const string LastModified = "Tue, 03 Mar 2026 10:15:00 GMT";

    private readonly string dataDir = Directory.CreateTempSubdirectory("qalvindr-offline-").FullName;
    private readonly LoopbackHttpServer server = new();

    public OfflineStartTests()
    {
        // Each question has its own picture path, so the requests for the opened and the unopened
        // one can be counted apart.
        var catalogue = OneDiscipline(
            Question("1", "Seen before", Image("i1", server.Url("/pictures/seen.png"))),
            Question("2", "Never opened", Image("i2", server.Url("/pictures/unseen.png"))));
        // The ETag and the modification date let a later start ask whether its copy is still
        // current, which is how the last start gets 304.
        server.RouteVersioned(DocumentPath, System.Text.Encoding.UTF8.GetBytes(catalogue.ToJson()), "\"v1\"", LastModified);
        server.Route("/pictures/seen.png", "image/png", QuestionPageView.Png(40, 30));
        server.Route("/pictures/unseen.png", "image/png", QuestionPageView.Png(40, 30));
        // Marks the tutorial as seen, since Start waits for the scan screen to be the only window.
        File.WriteAllText(Path.Combine(dataDir, AppManager.APP_FILE_CONFIG), "{\"sawTutorial\":true}");
    }

    /// <summary>
    /// In the offline test the server has already been disposed by the time this runs.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A start of the app in the shared data folder, on the scan screen once its questions are loaded.</summary>
    private (AppHarness App, StillPictureCamera Card) Start()
    {
        // The answered folder is used in place of the harness's own; this is what links one start
        // to the next.
        var app = new AppHarness(prepareDataFolder: _ => dataDir);
        var card = new StillPictureCamera();
        // The same card serves as the camera and as the target of the tray's codes, so a clicked
        // code is what the scanner gets to see.
        app.StartMain(catalogueUrl: server.Url(DocumentPath), camera: card, trayCodeFor: DemoCodes.For(card));
        app.StepUntil(() => app.ShownWindows() is ["ScanScreen"]);
        // The scan window alone is not enough, because the tests click tiles: both questions must
        // have theirs.
        app.StepUntil(() => Tiles(app).Count == 2);
        return (app, card);
    }

    private static List<UIObject> Tiles(AppHarness app) =>
        app.Window(ScanWindowBuilder.Name).FindDescendant("demoTray")!.GetComponent<DemoTray>()!.Content!.Children.ToList();

    /// <summary>Clicks the tray's code titled <paramref name="title"/> and waits for its question page.</summary>
    private static QuestionImageComponent OpenThroughTray(AppHarness app, string title)
    {
        // Single fails on a missing title as well as on a doubled one.
        var tile = Tiles(app).Single(t => t.FindDescendant("label")!.GetComponent<Label>()!.Text == title);
        app.Click(tile);
        app.StepUntil(() => app.ShownWindows() is ["QuestionScreen"]);
        Assert.Equal(title, app.Manager.getActiveQuestionData()?.title);
        return Picture(app);
    }

    /// <summary>
    /// Only a picture that is active in the hierarchy counts, and there must be exactly one.
    /// </summary>
    private static QuestionImageComponent Picture(AppHarness app) =>
        app.Window(QuestionWindowBuilder.Name).GetComponentsInChildren<QuestionImageComponent>().Single(c => c.Owner.ActiveInHierarchy);

    private static void BackToScan(AppHarness app)
    {
        app.Click(app.Window(QuestionWindowBuilder.Name).FindDescendant("bScanner")!);
        app.StepUntil(() => app.ShownWindows() is ["ScanScreen"]);
    }

    [Fact]
    public void The_second_start_without_the_server_shows_the_scan_screen_the_notice_and_the_cached_picture()
    {
        var (online, _) = Start();
        using (online)
        {
            Assert.Null(online.Main.Notices.ShownText);
            var picture = OpenThroughTray(online, "Seen before");
            // The picture has to be drawn before the app is disposed, or the second start could
            // find no stored copy of it.
            online.StepUntil(() => picture.drawnSize != default);
        }
        Assert.Equal(1, server.Requests("/pictures/seen.png"));
        // From here on nothing answers at the server's address.
        server.Dispose();

        var (offline, _) = Start();
        using (offline)
        {
            Assert.Equal("Offline: showing the questions as of " + Texts.Date(new DateTimeOffset(2026, 3, 3, 10, 15, 0, TimeSpan.Zero)), offline.Main.Notices.ShownText);
            Assert.Equal(["Seen before", "Never opened"], Tiles(offline).Select(t => t.FindDescendant("label")!.GetComponent<Label>()!.Text));

            var cached = OpenThroughTray(offline, "Seen before");
            // Either outcome ends the wait, so a picture that fails is reported by the next
            // assertion and not by a timeout.
            offline.StepUntil(() => cached.drawnSize != default || cached.unavailableReason != null);
            Assert.Null(cached.unavailableReason);
            Assert.NotEqual(default, cached.drawnSize);

            BackToScan(offline);
            var unseen = OpenThroughTray(offline, "Never opened");
            // This picture was not opened while online, so there is no copy to fall back on.
            offline.StepUntil(() => unseen.unavailableReason != null);
            Assert.Equal(TextKey.PictureUnavailableOffline, unseen.unavailableHeading);
            Assert.Equal("Picture unavailable (offline)", unseen.tUnavailableTitle!.Text);
            Assert.True(unseen.unavailableImage!.ActiveInHierarchy);

            // My questions lists what was opened, from the stored copy.
            offline.Click(offline.Window(QuestionWindowBuilder.Name).FindDescendant("bShowMyQuestions")!);
            offline.StepUntil(() => offline.ShownWindows() is ["MyQuestionsScreen"]);
            // The list makes its rows once it is laid out, in the frames after the window appears.
            List<string> Rows() => offline.Window("MyQuestionsScreen").GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
            offline.StepUntil(() => Rows().Contains("Seen before") && Rows().Contains("Never opened"), timeoutSeconds: 5);
        }
        // The counts from the online start are unchanged: one request for the opened picture, none
        // for the other.
        Assert.Equal(1, server.Requests("/pictures/seen.png"));
        Assert.Equal(0, server.Requests("/pictures/unseen.png"));
    }

    [Fact]
    public void A_start_that_gets_through_again_shows_nothing_special()
    {
        // This start only fills the data folder with a copy of the catalogue.
        using (Start().App)
        {
        }
        server.RouteStatus(DocumentPath, 503);
        using (var offline = Start().App)
            Assert.NotNull(offline.Main.Notices.ShownText);
        // Status 0 lifts the forced 503, and the versioned route answers again.
        server.RouteStatus(DocumentPath, 0);

        var (back, _) = Start();
        using (back)
        {
            Assert.Null(back.Main.Notices.ShownText);
            Assert.Null(back.Manager.catalogueCopyDate);
        }
        // One catalogue request per start: the full document, the forced error, then "not
        // modified" for the stored copy.
        Assert.Equal([200, 503, 304], server.Log.Where(r => r.Path == DocumentPath).Select(r => r.Status));
    }
}
