/*
 * Runs the app's catalogue loading end to end: a test puts a document into the served folder,
 * loadJSON fetches it from the local server, and stepping the scene lets the download finish. The
 * outcome arrives as messages, which the listeners collect in events and progress for the
 * assertions. Messenger and CatalogueLoader.DownloadOptions are static, so Dispose has to undo
 * what the constructor and the tests changed there.
 */
using System.Text;
using QalVindr.catalogue;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.catalogue;

/// <summary>The catalogue download against a real catalogue server on a loopback port.</summary>
public sealed class CatalogueDownloadTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly string served = Directory.CreateTempSubdirectory("qalvindr-served-").FullName;
    private readonly CatalogueServer server = new();
    /// <summary>
    /// Holds the endings of a load, "complete" or "error: ..."; progress is kept apart so that an
    /// entry here means the load is over.
    /// </summary>
    private readonly List<string> events = [];
    private readonly List<float> progress = [];
    /// <summary>
    /// Taken when the instance is built, before a test can replace the static value, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly WebDownloadOptions options = CatalogueLoader.DownloadOptions;

    public CatalogueDownloadTests()
    {
        server.Start(served);
        Messenger<float>.AddListener(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, OnProgress);
        Messenger<string>.AddListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
    }

    /// <summary>
    /// The listeners are named methods because removal needs a delegate equal to the one added. The
    /// server is stopped before its folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Messenger<float>.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, OnProgress);
        Messenger<string>.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        Messenger.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
        CatalogueLoader.DownloadOptions = options;
        server.Stop();
        app.Dispose();
        Directory.Delete(served, recursive: true);
    }

    private void OnProgress(float value) => progress.Add(value);

    private void OnError(string text) => events.Add("error: " + text);

    private void OnComplete() => events.Add("complete");

    private void Serve(byte[] document) => File.WriteAllBytes(Path.Combine(served, "questions-v1.json"), document);

    /// <summary>
    /// Steps until the first ending, then five more times, 0.25 seconds of scene time, so that a
    /// second ending would show up and fail Single.
    /// </summary>
    private string LoadAndWait()
    {
        app.Manager.loadJSON(server.DocumentUrl);
        app.StepUntil(() => events.Count > 0);
        for (int i = 0; i < 5; i++)
            app.Scene.Step(0.05f);
        return Assert.Single(events);
    }

    [Fact]
    public void A_served_catalogue_loads_reports_progress_and_completes_once()
    {
        Serve(new UTF8Encoding(true).GetBytes(TestCatalogue.Document));

        Assert.Equal("complete", LoadAndWait());

        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // The accented title shows that the UTF-8 bytes were decoded correctly on the way.
        Assert.Equal("Álgebra", app.Manager.getQuestionDataById("12")?.title);
    }

    [Fact]
    public void A_publishers_catalogue_above_the_old_32_mib_cap_loads()
    {
        var document = Encoding.UTF8.GetBytes(CatalogueBuilder.Synthetic(12_000, 20).ToJson());
        // Guards the test's own input: at 33,554,432 bytes or fewer the document would no longer
        // prove the point, and above MaxCatalogueBytes it would be refused.
        Assert.InRange(document.Length, 32L * 1024 * 1024 + 1, CatalogueLoader.MaxCatalogueBytes);
        Serve(document);

        Assert.Equal("complete", LoadAndWait());
        Assert.NotNull(app.Manager.getQuestionDataById("11999"));
    }

    [Fact]
    public void A_catalogue_address_with_a_line_break_cannot_forge_a_log_line()
    {
        var log = app.Log;

        app.Manager.loadJSON(server.DocumentUrl + "?v=1\r\n2030-01-01T00:00:00.000Z [error] forged");
        app.StepUntil(() => events.Count > 0);

        // Without this, the next assertion would also pass if the address were never logged.
        Assert.Contains(log.Lines, l => l.Message.Contains("forged"));
        Assert.All(log.Lines, l => Assert.False(l.Message.Contains('\n') || l.Message.Contains('\r'), l.Message));
    }

    [Fact]
    public void The_user_records_are_in_memory_when_loading_returns()
    {
        Serve(Encoding.UTF8.GetBytes(TestCatalogue.Document));
        File.WriteAllText(app.UserFile, """{"userQuestionList":[{"id":"31","favorite":true}]}""");

        app.Manager.loadJSON(server.DocumentUrl);

        // No scene step has run since loadJSON, so the records must have been read within the
        // call, while the catalogue is still on its way.
        Assert.True(app.Manager.getActiveLocalUserQuestionById("31")?.favorite);
        Assert.Null(app.Manager.getCategories());
    }

    [Fact]
    public void An_unreadable_user_file_does_not_stop_the_catalogue_download()
    {
        Serve(Encoding.UTF8.GetBytes(TestCatalogue.Document));
        File.WriteAllText(app.UserFile, "]]]");

        Assert.Equal("complete", LoadAndWait());
        // The unreadable content is kept once under a .bad- name instead of being lost.
        Assert.Single(Directory.GetFiles(app.DataDir, "userQuestions.json.bad-*"));
    }

    [Fact]
    public void A_missing_document_publishes_the_downloads_error_and_leaves_no_catalogue()
    {
        var outcome = LoadAndWait();

        Assert.StartsWith("error: ", outcome);
        // The prefix marks a document that arrived but could not be read, so it must be absent
        // when the download itself failed.
        Assert.DoesNotContain(CatalogueLoader.UnreadablePrefix, outcome);
        Assert.Null(app.Manager.getCategories());
    }

    /// <summary>
    /// An empty reason means that just the prefix is checked. The lone surrogate is well-formed
    /// JSON, but its escape has no partner and so is no valid text. In the last row 0xC3 opens a
    /// two-byte sequence and 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[], string> UnusableDocuments => new()
    {
        { "empty body", [], "the document is empty." },
        { "not JSON", Encoding.UTF8.GetBytes("<html>Service unavailable</html>"), "" },
        { "truncated", Encoding.UTF8.GetBytes(TestCatalogue.Document[..200]), "" },
        { "lone surrogate", Encoding.UTF8.GetBytes("""{"categories":[{"id":"\udc01"}]}"""), "" },
        { "not a record", Encoding.UTF8.GetBytes("""[{"categories":[]}]"""), "" },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"categories\":[{\"id\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}]}")], "the document is not UTF-8 text." },
    };

    [Theory]
    [MemberData(nameof(UnusableDocuments))]
    public void An_unusable_document_is_reported_as_an_error_text(string _, byte[] document, string reason)
    {
        Serve(document);

        var outcome = LoadAndWait();

        Assert.StartsWith("error: " + CatalogueLoader.UnreadablePrefix + reason, outcome);
        // With an empty reason the check above is met by the bare prefix, so this demands that
        // some explanation follows it.
        Assert.True(outcome.Length > ("error: " + CatalogueLoader.UnreadablePrefix).Length);
        Assert.Null(app.Manager.getCategories());
    }

    [Fact]
    public void A_document_over_the_size_cap_fails_with_an_error_text()
    {
        // Must be set before the download starts. The document is 100,018 bytes, far over the 4096
        // allowed here.
        CatalogueLoader.DownloadOptions = new WebDownloadOptions { MaxBytes = 4096 };
        Serve(Encoding.UTF8.GetBytes("{\"categories\":[]," + new string(' ', 100_000) + "}"));

        var outcome = LoadAndWait();

        Assert.StartsWith("error: ", outcome);
        Assert.Null(app.Manager.getCategories());
    }
}
