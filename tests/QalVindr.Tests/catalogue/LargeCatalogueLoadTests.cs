/*
 * Steps the app by hand against a loopback server with a catalogue of 6,000 questions and judges
 * each read by the messages it sends. The constructor subscribes to the static bus, so load
 * results land in events and notices in notices, and Dispose takes the same listeners off. Each
 * test sets its routes, starts a load and keeps stepping the app until a message or a server count
 * shows how far the read has come.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.Tests.question;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// A large catalogue from a loopback server, downloaded, revalidated or read offline from the stored copy: the
/// window keeps drawing frames while it is read, what is mounted is the whole catalogue, a read that ends after a
/// newer catalogue was mounted is dropped, and quitting during a read neither waits for it nor hears from it.
/// </summary>
/// <remarks>Frame times are read alone, not beside the other tests of this process.</remarks>
[Collection(FrameTimingCollection.Name)]
public sealed class LargeCatalogueLoadTests : IDisposable
{
    private const double FrameLimitMs = 50;
    private const string DocumentPath = "/questions-v1.json";
    /// <summary>
    /// HTTP entity tags carry their quotes; the stored copy and the route share this one so that a
    /// revalidation can end in 304.
    /// </summary>
    private const string ETag = "\"v1\"";
    private const int Questions = 6_000;

    /// <summary>
    /// Built once, when a test sets its routes or stored copy, so its cost stays out of the timed
    /// frames.
    /// </summary>
    private static readonly Lazy<byte[]> Document = new(() => Encoding.UTF8.GetBytes(CatalogueBuilder.Synthetic(Questions, 20).ToJson()));

    private readonly AppHarness app = new();
    private readonly LoopbackHttpServer server = new();
    private readonly List<string> events = [];
    private readonly List<Notice> notices = [];

    public LargeCatalogueLoadTests()
    {
        Messenger<string>.AddListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
        Messenger<Notice>.AddListener(NoticeStrip.EVENT_SHOW_NOTICE, notices.Add);
    }

    public void Dispose()
    {
        // The bus outlives this instance, so a listener left on it would go on filling these lists
        // from later tests.
        Messenger<string>.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        Messenger.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
        Messenger<Notice>.RemoveListener(NoticeStrip.EVENT_SHOW_NOTICE, notices.Add);
        server.Dispose();
        app.Dispose();
    }

    private void OnError(string text) => events.Add("error: " + text);

    private void OnComplete() => events.Add("complete");

    public enum Source
    {
        Downloaded,
        Revalidated,
        Offline,
    }

    [Theory]
    [InlineData(Source.Downloaded)]
    [InlineData(Source.Revalidated)]
    [InlineData(Source.Offline)]
    public void A_large_catalogue_is_read_without_a_frame_over_50_ms(Source source)
    {
        var url = server.Url(DocumentPath);
        if (source != Source.Downloaded)
            new CatalogueCache(Path.Combine(app.DataDir, CatalogueCache.FOLDER), CatalogueLoader.MaxCatalogueBytes, new Logger(new QuietLogSink()))
                .Keep(url, Document.Value, new WebValidators(ETag, null));
        // 503 leaves the stored copy as the only source; the versioned route can answer 304 to a
        // request that names the stored tag.
        if (source == Source.Offline)
            server.RouteStatus(DocumentPath, 503);
        else
            server.RouteVersioned(DocumentPath, Document.Value, ETag, gzip: false);
        // A small catalogue first, so that what is measured is the large one and not the first read of this process.
        Assert.True(app.Manager.tryMountJSon(TestCatalogue.Document, out var reason), reason);
        app.Step();

        app.Manager.loadJSON(url);
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        // Ends on the first message of either kind; after 30 s without one the empty list fails
        // the check below instead of hanging the run.
        while (events.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Only the step is timed; the sleep after it lets the read go on between frames.
            var frame = Stopwatch.StartNew();
            app.Step();
            frame.Stop();
            slowest = frame.Elapsed > slowest ? frame.Elapsed : slowest;
            Thread.Sleep(1);
        }

        Assert.Equal(["complete"], events);
        Assert.True(slowest.TotalMilliseconds <= FrameLimitMs, $"the slowest frame took {slowest.TotalMilliseconds:0} ms");
        Assert.Equal(Questions, QuestionCount());
        Assert.Equal(source == Source.Offline ? 1 : 0, notices.Count);
        // Tells the path taken: a Revalidated case that downloaded everything again would pass the
        // other checks.
        Assert.Equal(source == Source.Revalidated ? 304 : source == Source.Offline ? 503 : 200, server.Log[^1].Status);
    }

    [Fact]
    public void A_read_that_ends_after_a_newer_catalogue_was_mounted_is_dropped()
    {
        const string SmallPath = "/small.json";
        server.Route(DocumentPath, "application/json", Document.Value);
        server.Route(SmallPath, "application/json", Encoding.UTF8.GetBytes(TestCatalogue.Document));
        // Keeps the older read open until the newer catalogue is mounted.
        server.Hold(DocumentPath);

        app.Manager.loadJSON(server.Url(DocumentPath));
        app.StepUntil(() => server.Requests(DocumentPath) > 0);
        app.Manager.StartRoutine(app.Manager.SetupARContainer(server.Url(SmallPath)));
        app.StepUntil(() => events.Count > 0);
        var servedBefore = server.Served(DocumentPath);
        server.Release(DocumentPath);
        app.StepUntil(() => server.Served(DocumentPath) > servedBefore);
        // Until the older read has ended, either way: dropped, or mounted over the newer catalogue.
        app.StepUntil(() => app.Log.Lines.Count(static l => l.Message.StartsWith("Catalogue read dropped", StringComparison.Ordinal)
            || l.Message.StartsWith("Catalogue loaded", StringComparison.Ordinal)) > 1);
        // The small catalogue logged one line and the large read the second; a late message still
        // gets some steps to arrive.
        app.StepFor(5);

        Assert.Equal(["complete"], events);
        Assert.Equal("Álgebra", app.Manager.getQuestionDataById("12")?.title);
        // Id 5999 stands for the large catalogue: finding it would mean the older read was mounted
        // last.
        Assert.Null(app.Manager.getQuestionDataById((Questions - 1).ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Quitting_while_the_catalogue_is_read_neither_waits_for_the_read_nor_hears_from_it()
    {
        server.Route(DocumentPath, "application/json", Document.Value);
        var manager = app.Manager;
        manager.loadJSON(server.Url(DocumentPath));
        app.StepUntil(() => server.Served(DocumentPath) > 0);
        app.StepFor(3);
        // Had the read already ended, the quit would interrupt nothing and the checks below would
        // prove nothing.
        Assert.True(manager.catalogueLoading, "the catalogue was read before the quit could meet its read");

        var quit = Stopwatch.StartNew();
        app.Services.Lifetime.Quit();
        // Walks a copy, so a root that leaves the live list on Destroy cannot upset the loop.
        foreach (var root in app.Scene.Roots.ToArray())
            root.Destroy();
        app.Step();
        quit.Stop();
        // Outside the timed part: time for an abandoned read to end and for any message from it to
        // show.
        app.StepFor(200);

        Assert.True(app.Host.QuitRequested);
        Assert.True(quit.Elapsed < TimeSpan.FromSeconds(5), $"quitting took {quit.Elapsed.TotalMilliseconds:0} ms");
        Assert.Empty(events);
        Assert.Null(manager.getCategories());
        Assert.Empty(app.Log.At(LogLevel.Error));
    }

    // Every question of the catalogue mounted now.
    private int QuestionCount() =>
        app.Manager.getCategories()!.categories.Sum(static c => c.disciplines.Sum(static d => d.questions.Length));
}
