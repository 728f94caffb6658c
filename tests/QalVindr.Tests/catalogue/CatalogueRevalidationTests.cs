/*
 * Follows the stored catalogue copy across several starts of the app. A test sets a route on the
 * loopback server, calls StartApp once to fill the cache, changes the server or the stored files,
 * and starts again. The starts share nothing but the data folder, so whatever the second one knows
 * came from disk. Assertions compare the Start records with the server's log of statuses and
 * request headers, which tells a revalidation from a full download.
 */
using System.Text;
using QalVindr.catalogue;
using QalVindr.language;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// Starts of the app against a loopback server that knows its versions, all in one data folder: the stored copy,
/// its validators, 304s, changes, damage, servers that compress or validate nothing, and the copy standing in
/// for a server that is gone, broken or silent.
/// </summary>
public sealed class CatalogueRevalidationTests : IDisposable
{
    private const string DocumentPath = "/questions-v1.json";
    /// <summary>
    /// Used both as the header the server sends and as the text expected back in If-Modified-Since,
    /// so it must be echoed character for character.
    /// </summary>
    private const string LastModified = "Tue, 03 Mar 2026 10:15:00 GMT";
    private static readonly byte[] Version1 = Encoding.UTF8.GetBytes(TestCatalogue.Document);
    /// <summary>
    /// Differs from Version1 only in the title, so the title of question "12" reveals which version
    /// was mounted.
    /// </summary>
    private static readonly byte[] Version2 = Encoding.UTF8.GetBytes(TestCatalogue.Document.Replace("Álgebra", "Geometria", StringComparison.Ordinal));

    private readonly string dataDir = Directory.CreateTempSubdirectory("qalvindr-revalidate-").FullName;
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// The static options as they were before the test; some tests shorten the timeout or lower the
    /// cap, and Dispose restores them.
    /// </summary>
    private readonly WebDownloadOptions options = CatalogueLoader.DownloadOptions;

    public void Dispose()
    {
        CatalogueLoader.DownloadOptions = options;
        // Several tests have already disposed the server to make it unreachable, so this can be
        // the second call.
        server.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private string StoredDocument => Path.Combine(dataDir, CatalogueCache.FOLDER, CatalogueCache.DOCUMENT_FILE);

    private string StoredValidators => Path.Combine(dataDir, CatalogueCache.FOLDER, CatalogueCache.VALIDATORS_FILE);

    /// <summary>What one start of the app saw: the bus events in order, the title of question "12" and the notices put up.</summary>
    private sealed record Start(List<string> Events, List<float> Progress, string? Title, List<Notice> Notices, DateTimeOffset? CopyDate);

    /// <summary>One start of the app in the shared data folder, until its catalogue download has ended.</summary>
    private Start StartApp(string path = DocumentPath)
    {
        // The harness is given the shared folder in place of one of its own and is disposed at the
        // end of the start, while the folder stays for the next start and for assertions on its
        // files.
        using var app = new AppHarness(prepareDataFolder: _ => dataDir);
        var events = new List<string>();
        var progress = new List<float>();
        var notices = new List<Notice>();
        // The listeners are in place before loadJSON, so nothing published during the call itself
        // is missed.
        Messenger<Notice>.AddListener(NoticeStrip.EVENT_SHOW_NOTICE, notices.Add);
        Messenger<float>.AddListener(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, progress.Add);
        Messenger<string>.AddListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, e => events.Add("error: " + e));
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, () => events.Add("complete"));
        app.Manager.loadJSON(server.Url(path));
        app.StepUntil(() => events.Count > 0);
        // A few extra steps let a second ending or a late notice arrive, which would then fail the
        // assertions on the lists.
        for (int i = 0; i < 5; i++)
            app.Scene.Step(0.05f);
        // The title and the copy date are read out here because the app is gone once the method
        // returns.
        return new Start(events, progress, app.Manager.getQuestionDataById("12")?.title, notices, app.Manager.catalogueCopyDate);
    }

    /// <summary>
    /// The statuses in the order of the requests, across all starts of the test.
    /// </summary>
    private List<int> Statuses() => server.Log.Select(r => r.Status).ToList();

    [Fact]
    public void A_second_start_is_answered_304_and_reads_the_stored_copy_with_the_same_events()
    {
        // The inner quotes belong to the ETag value and must come back unchanged.
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", LastModified);

        var first = StartApp();
        var second = StartApp();

        Assert.Equal(["complete"], first.Events);
        // A listener cannot tell from the events whether the catalogue came from the server or
        // from the stored copy.
        Assert.Equal(first.Events, second.Events);
        Assert.Equal("Álgebra", second.Title);
        Assert.All(second.Progress, p => Assert.InRange(p, 0f, 1f));
        // The 304 carries no document, so the title seen in the second start can only have come
        // from the stored file.
        Assert.Equal([200, 304], Statuses());
        var revalidation = server.Log[1].Headers;
        Assert.Equal("\"v1\"", revalidation["if-none-match"]);
        Assert.Equal(LastModified, revalidation["if-modified-since"]);
        Assert.Contains("gzip", server.Log[0].Headers["accept-encoding"]);
        // The file holds the plain document, although the request offered to take gzip.
        Assert.Equal(Version1, File.ReadAllBytes(StoredDocument));
    }

    [Fact]
    public void A_changed_etag_downloads_again_and_replaces_the_stored_copy()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");
        StartApp();
        // Replaces the route on the same path, as if the publisher had put up a new version.
        server.RouteVersioned(DocumentPath, Version2, "\"v2\"");

        var changed = StartApp();
        var after = StartApp();

        Assert.Equal(["complete"], changed.Events);
        Assert.Equal("Geometria", changed.Title);
        Assert.Equal("Geometria", after.Title);
        // The second start offers "v1" and gets the new document; the third offers "v2" and gets
        // 304, so the validators were replaced along with the document.
        Assert.Equal([200, 200, 304], Statuses());
        Assert.Equal("\"v1\"", server.Log[1].Headers["if-none-match"]);
        Assert.Equal("\"v2\"", server.Log[2].Headers["if-none-match"]);
        Assert.Equal(Version2, File.ReadAllBytes(StoredDocument));
    }

    /// <summary>
    /// Each action receives the paths of the stored document and of its validators. The cases go
    /// from damage the length gives away to damage the hash gives away, and finally to a file that
    /// matches both.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damages => new()
    {
        { "cut short", (document, _) => File.WriteAllBytes(document, File.ReadAllBytes(document)[..100]) },
        { "same length, zeros", (document, _) => File.WriteAllBytes(document, new byte[new FileInfo(document).Length]) },
        { "same length, another catalogue", (document, _) => File.WriteAllBytes(document, Encoding.UTF8.GetBytes(TestCatalogue.Document.Replace("Álgebra", "Trigonom", StringComparison.Ordinal))) },
        { "deleted", (document, _) => File.Delete(document) },
        { "not a catalogue, validators to match", (document, validators) =>
            {
                var junk = Encoding.UTF8.GetBytes("<html>cache</html>");
                File.WriteAllBytes(document, junk);
                var entry = File.ReadAllText(validators);
                // The length becomes 18 and the hash is recomputed in the lower-case form the file
                // uses, so the copy passes for intact and fails only when read as a catalogue.
                var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(junk));
                entry = System.Text.RegularExpressions.Regex.Replace(entry, "\"length\":\\d+", "\"length\":" + junk.Length);
                File.WriteAllText(validators, System.Text.RegularExpressions.Regex.Replace(entry, "\"sha256\":\"[0-9a-f]+\"", "\"sha256\":\"" + hash + "\""));
            } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_stored_copy_that_fails_to_read_is_deleted_and_the_catalogue_downloaded_whole(string _, Action<string, string> damage)
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");
        StartApp();
        damage(StoredDocument, StoredValidators);

        var healed = StartApp();
        var after = StartApp();

        Assert.Equal(["complete"], healed.Events);
        Assert.Equal("Álgebra", healed.Title);
        // Counted from the end, so the number of requests a start needs to recover is left open;
        // what matters is that a full answer came and that the next start could revalidate again.
        Assert.Equal(200, Statuses()[^2]);
        Assert.Equal(304, Statuses()[^1]);
        Assert.Equal("Álgebra", after.Title);
        // The damaged file was replaced by a good one, not just bypassed.
        Assert.Equal(Version1, File.ReadAllBytes(StoredDocument));
    }

    [Fact]
    public void Validators_that_are_not_json_are_ignored_and_the_catalogue_downloaded_whole()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");
        StartApp();
        File.WriteAllText(StoredValidators, "{not json");

        var next = StartApp();

        Assert.Equal(["complete"], next.Events);
        Assert.Equal([200, 200], Statuses());
        // Without readable validators the request must be unconditional; a 304 would leave the app
        // with nothing it could vouch for.
        Assert.False(server.Log[1].Headers.ContainsKey("if-none-match"));
    }

    [Fact]
    public void Another_catalogue_address_never_uses_the_stored_copy()
    {
        // Both addresses use the same ETag on purpose. If the copy were not tied to its address,
        // the second start would send that tag, get 304 and show "Álgebra" instead of "Geometria".
        server.RouteVersioned("/a" + DocumentPath, Version1, "\"same\"");
        server.RouteVersioned("/b" + DocumentPath, Version2, "\"same\"");
        StartApp("/a" + DocumentPath);

        var other = StartApp("/b" + DocumentPath);

        Assert.Equal("Geometria", other.Title);
        Assert.Equal([200, 200], Statuses());
        Assert.False(server.Log[1].Headers.ContainsKey("if-none-match"));
    }

    private static string OfflineNotice(DateTimeOffset date) => "Offline: showing the questions as of " + Texts.Date(date);

    [Fact]
    public void A_server_that_is_gone_is_replaced_by_the_stored_copy_with_the_same_events_and_the_offline_notice()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", LastModified);
        var online = StartApp();
        // Frees the port, so the next start cannot connect.
        server.Dispose();

        var offline = StartApp();

        // The online start shows no notice and no copy date; both are signs of the stored copy
        // standing in.
        Assert.Empty(online.Notices);
        Assert.Null(online.CopyDate);
        Assert.Equal(["complete"], offline.Events);
        Assert.Equal("Álgebra", offline.Title);
        // The same moment as LastModified: the copy is dated by the server's header, not by when
        // it was stored.
        var date = new DateTimeOffset(2026, 3, 3, 10, 15, 0, TimeSpan.Zero);
        Assert.Equal(date, offline.CopyDate);
        var notice = Assert.Single(offline.Notices);
        Assert.Equal(CatalogueLoader.OfflineNoticeKey, notice.Key);
        Assert.Equal(OfflineNotice(date), notice.Text);
        // The day can depend on the time zone it is shown in: 10:15 UTC on 3 March is 2 March at
        // UTC-12 and already 4 March at UTC+14.
        Assert.Matches(@"^Offline: showing the questions as of [1-4] March 2026$", notice.Text);
        Assert.Equal(Version1, File.ReadAllBytes(StoredDocument));
    }

    public static TheoryData<string> ServerFailures => ["500", "502", "503", "silent"];

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void A_server_error_or_a_silent_server_is_replaced_by_the_stored_copy(string failure)
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", LastModified);
        StartApp();
        // Shortens the wait so the silent case ends after about 300 milliseconds; the other
        // options are kept.
        CatalogueLoader.DownloadOptions = options with { StallTimeout = TimeSpan.FromMilliseconds(300) };
        if (failure == "silent")
            server.RouteSilence(DocumentPath);
        else
            server.RouteStatus(DocumentPath, int.Parse(failure, System.Globalization.CultureInfo.InvariantCulture));

        var start = StartApp();

        Assert.Equal(["complete"], start.Events);
        Assert.Equal("Álgebra", start.Title);
        Assert.Equal(CatalogueLoader.OfflineNoticeKey, Assert.Single(start.Notices).Key);
        // The request was still conditional, so a server that recovered could have answered 304.
        // In the silent case this relies on the log recording a request that gets no answer.
        Assert.Equal("\"v1\"", server.Log[1].Headers["if-none-match"]);
    }

    /// <summary>
    /// Unlike a 5xx, these statuses are an answer about the document itself, so the stored copy
    /// must not cover them up.
    /// </summary>
    [Theory]
    [InlineData(404, "error: HTTP 404 Not Found")]
    [InlineData(410, "error: HTTP 410 Gone")]
    public void A_catalogue_the_server_says_is_gone_is_the_error_although_a_copy_is_stored(int status, string error)
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");
        StartApp();
        server.RouteStatus(DocumentPath, status);

        var start = StartApp();

        Assert.Equal([error], start.Events);
        Assert.Null(start.Title);
        Assert.Empty(start.Notices);
        // The copy is not used, but it is not deleted either.
        Assert.True(File.Exists(StoredDocument));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("500")]
    public void Without_a_stored_copy_a_failure_is_the_error(string failure)
    {
        if (failure == "refused")
            server.Dispose();
        else
            server.RouteStatus(DocumentPath, 500);

        var start = StartApp();

        // The port differs from run to run, so the connection error is compared only up to the
        // colon.
        Assert.StartsWith(failure == "refused" ? "error: Could not connect to 127.0.0.1:" : "error: HTTP 500 Internal Server Error", Assert.Single(start.Events));
        Assert.Null(start.Title);
        Assert.Empty(start.Notices);
    }

    [Fact]
    public void A_copy_stored_for_another_address_does_not_stand_in()
    {
        server.RouteVersioned("/a" + DocumentPath, Version1, "\"v1\"");
        StartApp("/a" + DocumentPath);
        server.Dispose();

        // The server is gone for both addresses; a copy exists, but for the other one.
        var start = StartApp("/b" + DocumentPath);

        Assert.StartsWith("error: Could not connect to 127.0.0.1:", Assert.Single(start.Events));
        Assert.Empty(start.Notices);
    }

    [Fact]
    public void A_copy_without_a_modification_date_is_dated_by_when_it_was_stored_and_the_next_start_online_is_plain()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", lastModified: null);
        // Together with the time after the start this brackets the moment of storing; the
        // assertion allows one second of slack at the lower end.
        var before = DateTimeOffset.UtcNow;
        StartApp();
        server.RouteStatus(DocumentPath, 503);

        var offline = StartApp();
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", lastModified: null);
        // Status 0 lifts the forced 503, so the versioned route answers again, as the 304 in the
        // final list shows.
        server.RouteStatus(DocumentPath, 0);
        var back = StartApp();

        Assert.InRange(offline.CopyDate!.Value, before.AddSeconds(-1), DateTimeOffset.UtcNow);
        Assert.Equal(OfflineNotice(offline.CopyDate.Value), Assert.Single(offline.Notices).Text);
        Assert.Equal(["complete"], back.Events);
        Assert.Empty(back.Notices);
        Assert.Null(back.CopyDate);
        // Standing in during the 503 left the copy and its validators usable, since the third
        // start is answered 304.
        Assert.Equal([200, 503, 304], Statuses());
    }

    [Fact]
    public void A_copy_kept_before_its_save_time_was_recorded_is_dated_by_its_file()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"", lastModified: null);
        StartApp();
        // The pattern takes the comma before savedAt with it, so what remains is valid JSON and
        // the entry is still accepted.
        File.WriteAllText(StoredValidators, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(StoredValidators), ",\"savedAt\":\"[^\"]*\"", ""));
        var fileTime = new DateTime(2026, 2, 14, 9, 30, 0, DateTimeKind.Utc);
        // A date well apart from the time of the run, so it cannot be mistaken for the moment of
        // storing.
        File.SetLastWriteTimeUtc(StoredDocument, fileTime);
        server.Dispose();

        var offline = StartApp();

        // Fails if the pattern above matched nothing, and also if the offline start wrote a save
        // time back.
        Assert.DoesNotContain("savedAt", File.ReadAllText(StoredValidators));
        Assert.Equal(new DateTimeOffset(fileTime), offline.CopyDate);
        Assert.Equal("Álgebra", offline.Title);
    }

    [Fact]
    public void A_damaged_copy_does_not_stand_in_for_a_server_that_is_gone()
    {
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");
        StartApp();
        // The first 100 bytes no longer match what the validators record, so the copy is rejected
        // and the connection error is what remains.
        File.WriteAllBytes(StoredDocument, File.ReadAllBytes(StoredDocument)[..100]);
        server.Dispose();

        var start = StartApp();

        Assert.StartsWith("error: Could not connect to 127.0.0.1:", Assert.Single(start.Events));
        Assert.Null(start.Title);
        Assert.Empty(start.Notices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_sends_no_validators_is_downloaded_whole_at_every_start(bool gzip)
    {
        server.RouteVersioned(DocumentPath, Version1, etag: null, lastModified: null, gzip: gzip);

        var first = StartApp();
        var second = StartApp();

        Assert.Equal("Álgebra", first.Title);
        Assert.Equal("Álgebra", second.Title);
        Assert.Equal([200, 200], Statuses());
        Assert.False(server.Log[1].Headers.ContainsKey("if-none-match"));
        Assert.False(server.Log[1].Headers.ContainsKey("if-modified-since"));
        // A copy that can never be revalidated is not stored, which also means it cannot stand in
        // later.
        Assert.False(File.Exists(StoredDocument));
    }

    [Fact]
    public void A_server_with_only_a_modification_date_is_revalidated_by_it()
    {
        // With no ETag the date is the sole validator, and it is enough to keep a copy and earn a
        // 304.
        server.RouteVersioned(DocumentPath, Version1, etag: null, lastModified: LastModified, gzip: false);

        StartApp();
        var second = StartApp();

        Assert.Equal("Álgebra", second.Title);
        Assert.Equal([200, 304], Statuses());
        Assert.Equal(LastModified, server.Log[1].Headers["if-modified-since"]);
    }

    [Theory]
    [InlineData(CatalogueCache.FOLDER)]
    [InlineData(CatalogueCache.FOLDER + "/" + CatalogueCache.DOCUMENT_FILE)]
    public void A_stored_copy_that_cannot_be_written_costs_only_a_full_download_next_time(string obstacle)
    {
        // A file where the cache folder belongs, or a folder where the stored document belongs.
        var path = Path.Combine(dataDir, obstacle);
        // In the second case CreateDirectory makes the cache folder as well, so the folder is
        // usable and only the document's own name is taken.
        if (obstacle == CatalogueCache.FOLDER)
            File.WriteAllText(path, "in the way");
        else
            Directory.CreateDirectory(path);
        server.RouteVersioned(DocumentPath, Version1, "\"v1\"");

        var first = StartApp();
        var second = StartApp();

        Assert.Equal(["complete"], first.Events);
        Assert.Equal("Álgebra", second.Title);
        // No copy was kept, so the second start downloads again; neither start reports the failed
        // write as an error.
        Assert.Equal([200, 200], Statuses());
    }

    [Fact]
    public void A_gzip_body_that_unpacks_past_the_cap_is_refused()
    {
        const int Cap = 64 * 1024;
        CatalogueLoader.DownloadOptions = options with { MaxBytes = Cap };
        // A run of spaces packs about a thousandfold, so 4 MiB travels as a few KiB, below the cap
        // of 64 KiB. The limit therefore has to count unpacked bytes.
        server.RouteVersioned(DocumentPath, Encoding.UTF8.GetBytes("{\"categories\":[]," + new string(' ', 4 * 1024 * 1024) + "}"), "\"big\"");

        var start = StartApp();

        Assert.Equal(["error: The download from 127.0.0.1:" + server.Port + " is larger than the limit of 64 KiB."], start.Events);
        // The refused document must not be left behind as a stored copy.
        Assert.False(File.Exists(StoredDocument));
    }
}
