/*
 * Runs the catalogue check with fetching on and reads its exit code and text output, against a
 * loopback server or a folder on disk. Document builds a catalogue with one picture block per
 * address, so the index of an address is also the index in the path of its error; CheckServed
 * routes such a document and checks it. The last two tests leave the network out: one only parses
 * the timeout option, the other gives PictureFetch a delegate in place of web requests. Server and
 * temporary folder are made anew for each test and removed in Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using QalVindr.shell.commandline;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.catalogue;

/// <summary>The check's picture requests, against a real loopback server: what fails, and where it may go.</summary>
public sealed class PictureFetchTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-fetch-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// One valid picture, made once and served under many names; the tests need only that it
    /// decodes.
    /// </summary>
    private static readonly byte[] Png = PictureCodec.EncodePng(QrEncoder.Encode("QalVindrQuestion_1", 64));

    /// <summary>A PNG whose header claims more pixels than the app decodes; the body stops after the header.</summary>
    private static byte[] HugePngHeader()
    {
        // 8 bytes of PNG signature, then the header chunk: 4 for its length, 4 for its type, 13 of
        // data and 4 for the checksum, which stay zero.
        var header = new byte[8 + 25];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(8), 13);
        "IHDR"u8.CopyTo(header.AsSpan(12));
        // Width and height, 400 million pixels in all, big-endian as PNG stores its numbers.
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 20_000);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 20_000);
        // Bit depth 8 and colour type 6, which is red, green and blue with alpha.
        header[24] = 8;
        header[25] = 6;
        return header;
    }

    private string Document(params string[] pictureUrls)
    {
        // Addresses go into the JSON unescaped, so they must hold no quote or backslash.
        var blocks = string.Join(",", pictureUrls.Select((url, i) => "{\"id\":\"p" + i + "\",\"type\":\"image\",\"imageProprieties\":{\"url\":\"" + url + "\"}}"));
        return "{\"categories\":[{\"id\":\"1\",\"disciplines\":[{\"questions\":[{\"id\":\"1\",\"title\":\"T\",\"components\":[" + blocks + "]}]}]}]}";
    }

    private async Task<(int Code, string Output)> CheckServed(string document, params string[] hosts)
    {
        server.Route("/questions-v1.json", "application/json", Encoding.UTF8.GetBytes(document));
        var output = new StringWriter();
        var code = await CatalogueCommand.Check(server.Url("/questions-v1.json"), fetch: true, hosts, json: false, output, TestContext.Current.CancellationToken);
        return (code, output.ToString());
    }

    [Fact]
    public async Task Pictures_that_fail_do_not_decode_or_exceed_the_caps_are_errors_each_at_its_block()
    {
        server.Route("/good.png", "image/png", Png);
        server.Route("/text.png", "image/png", Encoding.UTF8.GetBytes("<html>not a picture</html>"));
        server.Route("/huge.png", "image/png", HugePngHeader());
        // Blocks 0 and 4 show the same good picture, 1 has no route, 2 is text under a picture
        // type, and 3 claims too many pixels.
        var document = Document(server.Url("/good.png"), server.Url("/missing.png"), server.Url("/text.png"), server.Url("/huge.png"), server.Url("/good.png"));

        var (code, output) = await CheckServed(document);

        Assert.Equal(ExitCodes.Failure, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        const string block = "$.categories[0].disciplines[0].questions[0].components";
        Assert.Contains(lines, l => l.StartsWith($"error {block}[1].imageProprieties.url: ", StringComparison.Ordinal) && l.Contains("HTTP 404", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"error {block}[2].imageProprieties.url: ", StringComparison.Ordinal) && l.Contains("does not decode", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"error {block}[3].imageProprieties.url: ", StringComparison.Ordinal) && l.Contains("20000×20000", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count(l => l.StartsWith("error ", StringComparison.Ordinal)));
        Assert.EndsWith("3 errors, 0 warnings in 1 question of " + server.Url("/questions-v1.json") + ".", lines[^1], StringComparison.Ordinal);
        // Asked for once, though two blocks show it.
        Assert.Equal(1, server.Requests("/good.png"));
    }

    [Fact]
    public async Task Pictures_on_other_host_names_are_not_requested_unless_named()
    {
        server.Route("/good.png", "image/png", Png);
        // The same server and port under another host name than the document's, which is enough to
        // count as elsewhere.
        var elsewhere = $"http://localhost:{server.Port}/good.png";

        // The query makes a second address, so the report counts 2.
        var (code, output) = await CheckServed(Document(elsewhere, elsewhere + "?again"));

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(0, server.Requests("/good.png"));
        Assert.Contains("2 picture addresses on localhost were not fetched", output, StringComparison.Ordinal);
        Assert.Contains("--host localhost", output, StringComparison.Ordinal);

        (code, output) = await CheckServed(Document(elsewhere), "LOCALHOST");

        // Naming the host in another letter case lets the picture through; one request in all
        // shows the first run sent none.
        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(1, server.Requests("/good.png"));
        Assert.DoesNotContain("not fetched", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_files_server_pictures_are_read_from_its_folder_without_a_request()
    {
        Directory.CreateDirectory(Path.Combine(temp, "pictures"));
        File.WriteAllBytes(Path.Combine(temp, "pictures", "good.png"), Png);
        File.WriteAllText(Path.Combine(temp, "pictures", "bad.png"), "no picture");
        var file = Path.Combine(temp, "questions-v1.json");
        // Here {server} is written as it is and stands for the catalogue's folder on a local
        // check. The four blocks are a good picture, one that does not decode, one that is missing
        // and one above the folder.
        File.WriteAllText(file, Document("{server}/pictures/good.png", "{server}/pictures/bad.png", "{server}/pictures/gone.png", "{server}/../outside.png"));
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(file, fetch: true, [], json: false, output, TestContext.Current.CancellationToken);

        Assert.Equal(ExitCodes.Failure, code);
        var errors = output.ToString().Split('\n').Where(l => l.StartsWith("error ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, l => l.Contains("components[1]", StringComparison.Ordinal) && l.Contains("does not decode", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("components[2]", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal));
        // No outside.png exists, yet the reason given is its place and not its absence.
        Assert.Contains(errors, l => l.Contains("components[3]", StringComparison.Ordinal) && l.Contains("outside the catalogue's folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_check_of_a_folder_agrees_with_the_check_of_it_served()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Links need extra rights on Windows.");
        var folder = Path.Combine(temp, "catalogue");
        var outside = Path.Combine(temp, "outside");
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(Path.Combine(folder, ".git"));
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(folder, "pictures", "good.png"), Png);
        File.WriteAllBytes(Path.Combine(folder, ".git", "hidden.png"), Png);
        File.WriteAllBytes(Path.Combine(folder, "pictures", ".dot.png"), Png);
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), Png);
        // linked.png leads to a picture inside the folder and may be read; out.png and the folder
        // elsewhere lead out of it.
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "linked.png"), Path.Combine(folder, "pictures", "good.png"));
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "out.png"), Path.Combine(outside, "secret.png"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "elsewhere"), outside);
        // In block order: 0 and 1 must pass, while 2 leaves through a link, 3 and 4 have a file or
        // folder name that begins with a dot, and 5 goes through a linked folder.
        var urls = new[] { "good.png", "linked.png", "out.png", ".dot.png" }.Select(n => "{server}/pictures/" + n)
            .Concat(["{server}/.git/hidden.png", "{server}/elsewhere/secret.png"]).ToArray();
        var file = Path.Combine(folder, "questions-v1.json");
        File.WriteAllText(file, Document(urls));

        var local = new StringWriter();
        var localCode = await CatalogueCommand.Check(file, fetch: true, [], json: false, local, TestContext.Current.CancellationToken);
        using var served = new CatalogueServer(new Logger(new QuietLogSink()));
        served.Start(folder);
        var remote = new StringWriter();
        var remoteCode = await CatalogueCommand.Check(served.DocumentUrl, fetch: true, [], json: false, remote, TestContext.Current.CancellationToken);

        // Cuts each error at its first colon, which leaves the block's path: a file and a web
        // request may fail in different words, and only the places must agree.
        static string[] Failing(StringWriter output) =>
            [.. output.ToString().Split('\n').Where(l => l.StartsWith("error ", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':')]).Order()];
        string[] expected = [.. new[] { 2, 3, 4, 5 }.Select(i => $"error $.categories[0].disciplines[0].questions[0].components[{i}].imageProprieties.url")];
        Assert.Equal((ExitCodes.Failure, ExitCodes.Failure), (localCode, remoteCode));
        Assert.Equal(expected, Failing(local));
        Assert.Equal(expected, Failing(remote));
    }

    [Fact]
    public async Task Pictures_still_dripping_when_the_time_runs_out_are_counted_as_not_fetched()
    {
        server.Route("/good.png", "image/png", Png);
        // More than the eight requests that run at once, so pictures still waiting for their turn
        // are counted as well.
        var dripping = Enumerable.Range(0, 16).Select(i => $"/drip{i}.png").ToList();
        // 30 s against the 6 s the check gets, so none of these can finish in time.
        foreach (var path in dripping)
            server.RouteSlowly(path, "image/png", Png, TimeSpan.FromSeconds(30));
        // The good picture comes from another host name, so it does not queue behind the dripping ones.
        var good = $"http://localhost:{server.Port}/good.png";
        server.Route("/questions-v1.json", "application/json", Encoding.UTF8.GetBytes(Document([good, .. dripping.Select(server.Url)])));
        var output = new StringWriter();
        // A backstop of 60 s, so a check that ignored its own 6 s fails here instead of hanging.
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        bound.CancelAfter(TimeSpan.FromSeconds(60));

        var code = await CatalogueCommand.Check(server.Url("/questions-v1.json"), fetch: true, ["localhost"], json: false, output, bound.Token, TimeSpan.FromSeconds(6));

        Assert.Equal(ExitCodes.Failure, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One error stands for all sixteen, at the first block that was not fetched; block 0 is
        // the good picture.
        Assert.Contains(lines, l => l.StartsWith("error $.categories[0].disciplines[0].questions[0].components[1].imageProprieties.url: 16 pictures were not fetched: the check's time (6 s) ran out first", StringComparison.Ordinal));
        Assert.Equal("Fetched 1 picture; 16 not fetched in time.", lines[^2]);
    }

    [Theory]
    [InlineData("90", true)]
    [InlineData("10m", true)]
    [InlineData("1h", true)]
    [InlineData("0", false)]
    [InlineData("soon", false)]
    [InlineData("-5s", false)]
    public void The_timeout_takes_seconds_minutes_or_hours(string value, bool valid)
    {
        var error = new StringWriter();

        // Parsed only, so x.json need not exist; a refused value is known by text on the error
        // writer.
        AppOptions.Parse(["catalogue", "check", "x.json", "--fetch", "--timeout", value], new StringWriter(), error, out var code, CatalogueCommand.Create());

        Assert.Equal(valid, error.ToString().Length == 0);
        if (!valid)
            Assert.Equal(ExitCodes.UsageError, code);
    }

    [Fact]
    public async Task No_more_than_eight_requests_run_at_once()
    {
        // Thirty different addresses, far more than the cap, on a host that is named below so that
        // none is left out.
        var pictures = Enumerable.Range(0, 30).Select(i => new PictureAddress($"$.p[{i}]", $"http://cdn.example.org/{i}.png")).ToList();
        var inFlight = 0;
        var eightReached = new TaskCompletionSource();
        // Takes the place of the web request; calls may overlap on several threads, hence the
        // interlocked count.
        var fetch = new PictureFetch(new Logger(new QuietLogSink()), async (_, cancel) =>
        {
            // True just as the eighth gets under way. That can happen again when one ends and
            // another starts, so the result is set with TrySetResult, which does not throw the
            // second time.
            if (Interlocked.Increment(ref inFlight) == PictureFetch.MAX_CONCURRENT_REQUESTS)
                eightReached.TrySetResult();
            // Every request waits until eight are under way, so a ninth would be let in if the cap were missing.
            await Task.WhenAny(eightReached.Task, Task.Delay(TimeSpan.FromSeconds(5), cancel));
            // Keeps the requests under way a moment longer before the first gives up its place.
            await Task.Delay(5, cancel);
            Interlocked.Decrement(ref inFlight);
            return (Png, null);
        });

        var findings = await fetch.Run(pictures, ["cdn.example.org"], null, TestContext.Current.CancellationToken);

        Assert.Empty(findings);
        // Exact equality fails on nine at once and also on a cap that never lets eight through.
        Assert.Equal(PictureFetch.MAX_CONCURRENT_REQUESTS, fetch.MostAtOnce);
    }
}
