/*
 * Exercises the catalogue server over real HTTP: a small document and two pictures are written to
 * a temporary folder, the server is started on it, and a plain client checks addresses, packing,
 * conditional requests, content types and refused paths. GetDocument builds the document requests
 * that vary their headers, and MakeLinks adds the links and dot-files that only the path tests
 * need. The last tests start servers of their own, through the serve command or the bundled demo,
 * instead of using the shared one. The folder must be filled before the server starts, and the
 * server stopped before the folder is deleted.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using QalVindr.catalogue;
using QalVindr.Platform.Device;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so a test may rewrite the
/// served files without disturbing another.
/// </summary>
public sealed class CatalogueServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-served-").FullName;
    private readonly CatalogueServer server = new();
    /// <summary>
    /// Made without automatic decompression, so a packed body and its Content-Encoding header reach
    /// the tests as they were sent.
    /// </summary>
    private readonly HttpClient client = new();

    public CatalogueServerTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        // The {server} mark stands where the server must put its own address, and the accented
        // letter shows whether the text keeps its encoding on the way.
        File.WriteAllText(Path.Combine(folder, "questions-v1.json"), """{"categories":[{"id":"1","name":"Ótica","url":"{server}/pictures/a.png"}]}""");
        File.WriteAllBytes(Path.Combine(folder, "pictures", "a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        File.WriteAllBytes(Path.Combine(folder, "pictures", "b.jpg"), [0xFF, 0xD8, 0xFF]);
        server.Start(folder);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Stop();
        Directory.Delete(folder, recursive: true);
        // Set only when MakeLinks ran. Deleting the served folder removes the link to this one but
        // not what it leads to, so it needs its own delete.
        if (outsideFolder != null)
            Directory.Delete(outsideFolder, recursive: true);
    }

    [Fact]
    public async Task The_document_names_pictures_on_the_address_it_was_fetched_from()
    {
        // The address has a real port, not 0, and no closing slash, so tests can append paths that
        // begin with one.
        Assert.Matches(@"^http://127\.0\.0\.1:[1-9]\d*$", server.Address);

        var response = await client.GetAsync(server.DocumentUrl, TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("\"name\":\"Ótica\"", text);
        Assert.Contains("\"url\":\"" + server.Address + "/pictures/a.png\"", text);
        var picture = await client.GetAsync(server.Address + "/pictures/a.png", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
    }

    /// <summary>
    /// A null argument leaves its header out. The values are added without validation so that lists
    /// and quality values go out exactly as the test wrote them. The response outlives the disposed
    /// request because SendAsync has read the whole body by then.
    /// </summary>
    private async Task<HttpResponseMessage> GetDocument(string? acceptEncoding = null, string? ifNoneMatch = null, string? ifModifiedSince = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.DocumentUrl);
        if (acceptEncoding != null)
            request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        if (ifNoneMatch != null)
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        if (ifModifiedSince != null)
            request.Headers.TryAddWithoutValidation("If-Modified-Since", ifModifiedSince);
        return await client.SendAsync(request, TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Each row pairs an Accept-Encoding value with the coding expected back, null meaning
    /// unpacked. In "br;q=0, gzip" the zero quality refuses Brotli, so gzip must be chosen although
    /// br is named first.
    /// </summary>
    [Theory]
    [InlineData("br, gzip", "br")]
    [InlineData("gzip, deflate", "gzip")]
    [InlineData("br;q=0, gzip", "gzip")]
    [InlineData("identity", null)]
    [InlineData(null, null)]
    public async Task The_document_is_sent_packed_in_a_coding_the_client_accepts(string? accepted, string? expected)
    {
        // Asked for without Accept-Encoding, this is the reference every unpacked body must equal
        // byte for byte.
        var plain = await (await GetDocument()).Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken);

        var response = await GetDocument(accepted);
        var body = await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken);

        Assert.Equal(expected, response.Content.Headers.ContentEncoding.SingleOrDefault());
        Assert.Contains("Accept-Encoding", response.Headers.Vary);
        // A packed body must carry a weak tag and the plain one a strong tag, since their bytes
        // differ while the document is the same.
        Assert.Equal(expected != null, response.Headers.ETag!.IsWeak);
        using var unpacked = new MemoryStream();
        using (Stream reader = expected switch
        {
            "br" => new BrotliStream(new MemoryStream(body), CompressionMode.Decompress),
            "gzip" => new GZipStream(new MemoryStream(body), CompressionMode.Decompress),
            _ => new MemoryStream(body),
        })
            reader.CopyTo(unpacked);
        Assert.Equal(plain, unpacked.ToArray());
    }

    [Fact]
    public async Task The_document_answers_conditional_requests_whatever_coding_its_tag_came_with()
    {
        var packed = await GetDocument("gzip");
        var tag = packed.Headers.ETag!.ToString();
        var lastModified = packed.Content.Headers.LastModified!.Value;
        var date = lastModified.ToString("R");

        Assert.Equal(HttpStatusCode.NotModified, (await GetDocument("br", ifNoneMatch: tag)).StatusCode);
        // Cutting two characters drops the weak mark: W/"abc" becomes "abc". The tag from the gzip
        // answer must still match a request for the plain document.
        Assert.Equal(HttpStatusCode.NotModified, (await GetDocument(ifNoneMatch: tag[2..])).StatusCode);
        Assert.Equal(HttpStatusCode.NotModified, (await GetDocument(ifNoneMatch: "\"other\", " + tag)).StatusCode);
        // The "R" format holds whole seconds only, so the server has to compare its file time at
        // that precision to answer not modified.
        Assert.Equal(HttpStatusCode.NotModified, (await GetDocument(ifModifiedSince: date)).StatusCode);
        // One second before the file's time, the document counts as changed and is sent in full.
        Assert.Equal(HttpStatusCode.OK, (await GetDocument(ifModifiedSince: lastModified.AddSeconds(-1).ToString("R"))).StatusCode);
        // A tag that does not match wins over a date that would.
        Assert.Equal(HttpStatusCode.OK, (await GetDocument(ifNoneMatch: "\"other\"", ifModifiedSince: date)).StatusCode);
        var unchanged = await GetDocument("gzip", ifNoneMatch: tag);
        Assert.Equal(tag, unchanged.Headers.ETag!.ToString());
        Assert.Empty(await unchanged.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task A_changed_document_gets_a_new_tag_and_is_sent_again()
    {
        var tag = (await GetDocument("gzip")).Headers.ETag!.ToString();
        // Rewritten while the server runs, so a packed copy or tag kept from the first request
        // would fail the checks below.
        File.WriteAllText(Path.Combine(folder, "questions-v1.json"), """{"categories":[]}""");

        var changed = await GetDocument("gzip", ifNoneMatch: tag);

        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag!.ToString());
        using var reader = new GZipStream(await changed.Content.ReadAsStreamAsync(TestContext.Current.CancellationToken), CompressionMode.Decompress);
        Assert.Equal("""{"categories":[]}""", await new StreamReader(reader).ReadToEndAsync(TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("/questions-v1.json", "application/json")]
    [InlineData("/pictures/a.png", "image/png")]
    [InlineData("/pictures/b.jpg", "image/jpeg")]
    public async Task Files_carry_their_content_type_and_an_etag_that_answers_not_modified(string path, string mediaType)
    {
        var first = await client.GetAsync(server.Address + path, TestContext.Current.CancellationToken);
        Assert.Equal(mediaType, first.Content.Headers.ContentType?.MediaType);
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);

        using var again = new HttpRequestMessage(HttpMethod.Get, server.Address + path);
        // Built from the quoted part alone, so the tag is sent back without any weak mark.
        again.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(etag.Tag));
        var second = await client.SendAsync(again, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// The last row names a folder that exists: it must be answered as not found, not with a
    /// listing.
    /// </summary>
    [Theory]
    [InlineData("/nothing.png")]
    [InlineData("/../secret.txt")]
    [InlineData("/pictures/")]
    public async Task Unknown_paths_are_not_found(string path)
    {
        var response = await client.GetAsync(server.Address + path, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The rows cover a linked file and a linked folder leading outside, a dot-folder, a dot-file,
    /// a plainly named link to a dot-file, and escaped parent steps.
    /// </summary>
    [Theory]
    [InlineData("/pictures/out.png")]
    [InlineData("/elsewhere/secret.png")]
    [InlineData("/.git/config.txt")]
    [InlineData("/pictures/.hidden.png")]
    [InlineData("/pictures/to-dot.png")]
    [InlineData("/pictures/%2e%2e/%2e%2e/outside/secret.png")]
    public async Task Links_out_of_the_folder_and_dot_files_are_not_found(string path)
    {
        if (!MakeLinks())
            return;

        var get = await client.GetAsync(server.Address + path, TestContext.Current.CancellationToken);
        using var head = new HttpRequestMessage(HttpMethod.Head, server.Address + path);
        var headed = await client.SendAsync(head, TestContext.Current.CancellationToken);

        // Compared as a pair so that a failure shows both codes; HEAD must not reveal a file that
        // GET denies.
        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound), (get.StatusCode, headed.StatusCode));
    }

    [Fact]
    public async Task A_linked_file_inside_the_folder_is_sent_whole_with_its_real_length()
    {
        if (!MakeLinks())
            return;
        // The bytes count up and wrap at 256, so the last, at index 60138, is 234. Lost or shifted
        // data shows up in the comparison.
        var original = Enumerable.Range(0, 60_139).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(folder, "pictures", "a.png"), original);

        var response = await client.GetAsync(server.Address + "/pictures/linked.png", TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A link's own size would be that of its target text, 5 bytes for a.png, so the length has
        // to be taken from the file it leads to.
        Assert.Equal(original.Length, response.Content.Headers.ContentLength);
        Assert.Equal(original, await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
    }

    // Beside the served folder: a folder outside it with a secret, and links that lead there or to dot-files.
    private bool MakeLinks()
    {
        // Assert.Skip throws, so on Windows the test ends here before any link is made.
        if (OperatingSystem.IsWindows())
            Assert.Skip("Links need extra rights on Windows.");
        // The name begins with the served folder's full name, so a bare prefix comparison of the
        // two paths would take this folder for one inside.
        var outside = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-outside");
        Directory.CreateDirectory(outside);
        // Recorded before the links are made, so Dispose removes the folder even if a later step
        // throws.
        outsideFolder = outside;
        File.WriteAllText(Path.Combine(outside, "secret.png"), "root:x:0:0");
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "out.png"), Path.Combine(outside, "secret.png"));
        // A relative target is resolved from the link's own folder, so this leads to
        // pictures/a.png.
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "linked.png"), "a.png");
        File.WriteAllText(Path.Combine(folder, "pictures", ".hidden.png"), "hidden");
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "to-dot.png"), ".hidden.png");
        Directory.CreateSymbolicLink(Path.Combine(folder, "elsewhere"), outside);
        Directory.CreateDirectory(Path.Combine(folder, ".git"));
        File.WriteAllText(Path.Combine(folder, ".git", "config.txt"), "[core]");
        return true;
    }

    private string? outsideFolder;

    [Fact]
    public void A_missing_folder_fails_to_start_with_a_readable_error()
    {
        using var other = new CatalogueServer();

        // ThrowsAny also accepts types derived from IOException, such as
        // DirectoryNotFoundException.
        var error = Assert.ThrowsAny<IOException>(() => other.Start(Path.Combine(folder, "absent")));

        Assert.Contains("does not exist", error.Message);
    }

    [Fact]
    public async Task Serving_a_folder_without_the_document_warns_but_serves()
    {
        var empty = Directory.CreateTempSubdirectory("qalvindr-empty-").FullName;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            using var cancel = new CancellationTokenSource();
            var run = ServeCatalogueCommand.Run(empty, CatalogueServer.FREE_LOOPBACK_PORT, output, error, cancel.Token);
            // Waits for the command to report that it serves, and also stops waiting if it ended
            // early, so that the exit code below shows the failure instead of a 30-second timeout.
            Assert.True(SpinWait.SpinUntil(() => output.ToString().Contains("Serving ", StringComparison.Ordinal) || run.IsCompleted, TimeSpan.FromSeconds(30)));
            cancel.Cancel();

            Assert.Equal(0, await run);
            // The whole error output is compared, so any further warning fails the test too.
            Assert.Equal($"Warning: {empty} holds no questions-v1.json; the catalogue is not found until it is there.", error.ToString().Trim());
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public async Task The_serve_command_stops_cleanly_when_cancelled()
    {
        using var cancel = new CancellationTokenSource();
        var output = new StringWriter();

        var run = ServeCatalogueCommand.Run(folder, CatalogueServer.FREE_LOOPBACK_PORT, output, TextWriter.Null, cancel.Token);
        // Gives the command time to start, so that the cancellation meets a running server; exit
        // code 0 means it counts as a normal end.
        await Task.Delay(200, TestContext.Current.CancellationToken);
        cancel.Cancel();

        Assert.Equal(0, await run);
        Assert.Contains("/questions-v1.json", output.ToString());
    }

    [Fact]
    public async Task The_bundled_demo_catalogue_is_served_beside_the_program()
    {
        var url = CatalogueServer.StartBundledDemo(Logger.Console);

        Assert.EndsWith("/questions-v1.json", url);
        // A second call must answer the same address rather than start another server on a new
        // port.
        Assert.Equal(url, CatalogueServer.StartBundledDemo(Logger.Console));
        var text = await client.GetStringAsync(url, TestContext.Current.CancellationToken);
        Assert.DoesNotContain(CatalogueServer.SERVER_PLACEHOLDER, text);
        // Swapping the document's name for the pictures path keeps scheme, host and port, so this
        // finds picture addresses that point at this very server.
        Assert.Contains(url.Replace("/questions-v1.json", "/pictures/"), text);
    }
}
