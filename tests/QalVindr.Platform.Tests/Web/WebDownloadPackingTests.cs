/*
 * Runs downloads against a server whose handler packs bodies with gzip, brotli or zlib, or sends
 * ones that cannot be unpacked. The first path segment picks the behaviour in Handle and the
 * second, where there is one, the coding. Tests start a download, wait for it through
 * DownloadWaits, and compare the result with Document or with an exact error text. The half-sent
 * body needs an order: the test looks at the progress first and only then releases the rest.
 */
using System.IO.Compression;
using System.Text;
using QalVindr.Platform.Web;

using static QalVindr.Platform.Tests.Web.DownloadWaits;

namespace QalVindr.Platform.Tests.Web;

/// <summary>Compressed bodies: unpacked by the download, progress from the wire, the cap on the unpacked bytes.</summary>
public sealed class WebDownloadPackingTests : IDisposable
{
    /// <summary>
    /// Multiplying and taking the remainder scatters the numbers (i = 2 gives 15838 % 10007 =
    /// 5831), so records differ in more than their id. The accented letters take two bytes each in
    /// UTF-8. Only the bytes are compared, so the trailing comma does no harm.
    /// </summary>
    private static readonly byte[] Document = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 4000).Select(i => $"{{\"id\":\"{i}\",\"título\":\"Função {i * 7919 % 10007}\"}},")));

    // 64 MiB of zeros: a few tens of kilobytes once packed.
    private static readonly Lazy<byte[]> GzipBomb = new(() => Pack("gzip", new byte[64 * 1024 * 1024]));
    /// <summary>
    /// Static and lazy: packed on first use and then shared, since packing 64 MiB for each test
    /// would be slow.
    /// </summary>
    private static readonly Lazy<byte[]> BrotliBomb = new(() => Pack("br", new byte[64 * 1024 * 1024]));

    /// <summary>
    /// Continuations run asynchronously so that releasing does not run the waiting handler inside
    /// the test's own SetResult call.
    /// </summary>
    private readonly TaskCompletionSource releaseSecondHalf = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer server;

    public WebDownloadPackingTests() => server = new LoopbackHttpServer(Handle);

    public void Dispose()
    {
        // Try, because the test may have released it already and a second SetResult would throw.
        releaseSecondHalf.TrySetResult();
        server.Dispose();
    }

    private static byte[] Pack(string coding, byte[] body)
    {
        using var packed = new MemoryStream();
        // The packer is disposed before ToArray, because closing it writes the last block and the
        // trailer; read earlier, the body would be cut short. In HTTP, "deflate" means the zlib
        // format, hence ZLibStream and not DeflateStream.
        using (Stream packer = coding switch
        {
            "br" => new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true),
            "deflate" => new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true),
            _ => new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true),
        })
            packer.Write(body);
        return packed.ToArray();
    }

    private static byte[] Head(string coding, long? length)
    {
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Encoding: {coding}\r\nConnection: close\r\n";
        if (length != null)
            head += $"Content-Length: {length}\r\n";
        return Encoding.ASCII.GetBytes(head + "\r\n");
    }

    private async Task Handle(string path, Stream s, CancellationToken stop)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        switch (parts)
        {
            case ["packed", var coding]:
                // "x-gzip" is another name for gzip: the packing is the same, but the header keeps
                // the name under test.
                var packed = Pack(coding == "x-gzip" ? "gzip" : coding, Document);
                await s.WriteAsync(Head(coding, packed.Length), stop);
                await s.WriteAsync(packed, stop);
                break;
            case ["bomb", var coding]:
                // The whole bomb, then the connection held open: only a cap counted while unpacking ends it.
                var bomb = coding == "br" ? BrotliBomb.Value : GzipBomb.Value;
                // The announced length is 1000 more than is sent, so the body never counts as
                // complete.
                await s.WriteAsync(Head(coding, bomb.Length + 1000), stop);
                await s.WriteAsync(bomb, stop);
                await s.FlushAsync(stop);
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case ["half"]:
                var body = Pack("gzip", Document);
                await s.WriteAsync(Head("gzip", body.Length), stop);
                await s.WriteAsync(body.AsMemory(0, body.Length / 2), stop);
                await s.FlushAsync(stop);
                await releaseSecondHalf.Task.WaitAsync(stop);
                await s.WriteAsync(body.AsMemory(body.Length / 2), stop);
                break;
            case ["unknown"]:
                // The body is sent as it is; the coding named in the header is what the download
                // must refuse.
                await s.WriteAsync(Head("compress", Document.Length), stop);
                await s.WriteAsync(Document, stop);
                break;
            case ["corrupt"]:
                byte[] broken = [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0, 0xFF, .. Encoding.ASCII.GetBytes("this is not deflate data at all")];
                // Length and coding are both acceptable here, so the failure can come only from
                // the unpacking itself.
                await s.WriteAsync(Head("gzip", broken.Length), stop);
                await s.WriteAsync(broken, stop);
                break;
            default:
                await LoopbackHttpServer.Respond(s, 404, "Not Found", []);
                break;
        }
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("x-gzip")]
    [InlineData("br")]
    [InlineData("deflate")]
    public async Task A_packed_body_arrives_unpacked_whatever_its_coding(string coding)
    {
        using var d = await Finished(WebDownload.Start(server.Url("/packed/" + coding)));

        Assert.Null(d.Error);
        Assert.Equal(Document, d.Bytes);
        var offered = Assert.Single(server.HeaderValues("Accept-Encoding"));
        Assert.Contains("gzip", offered);
        Assert.Contains("br", offered);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    public async Task A_small_packed_body_that_unpacks_past_the_cap_is_refused(string coding)
    {
        // The packed size is far below 1 MiB, so the announced length gives no reason to refuse;
        // the unpacked 64 MiB does. The stall timeout is shorter than the 10 seconds of Patience,
        // so a missed cap shows up as a wrong error text and not as a timed-out wait.
        var options = new WebDownloadOptions { MaxBytes = 1024 * 1024, StallTimeout = TimeSpan.FromSeconds(8) };

        using var d = await Finished(WebDownload.Start(server.Url("/bomb/" + coding), options));

        Assert.Equal($"The download from 127.0.0.1:{server.Port} is larger than the limit of 1 MiB.", d.Error);
        Assert.Empty(d.Bytes);
    }

    [Fact]
    public async Task Progress_of_a_packed_body_follows_the_bytes_on_the_wire()
    {
        using var d = WebDownload.Start(server.Url("/half"));

        // Half the packed bytes give a progress near 0.5, and 0.4 leaves some room. UntilProgress
        // also returns when its patience runs out, so the range check below is what proves the
        // progress.
        await UntilProgress(d, 0.4f);
        Assert.False(d.IsDone);
        Assert.InRange(d.Progress, 0.4f, 0.99f);
        releaseSecondHalf.SetResult();

        await Finished(d);
        Assert.Null(d.Error);
        Assert.Equal(Document, d.Bytes);
    }

    [Theory]
    [InlineData("/unknown", "The server 127.0.0.1:PORT sent the download packed as \"compress\", which cannot be unpacked.")]
    [InlineData("/corrupt", "The server 127.0.0.1:PORT sent a packed download that could not be unpacked.")]
    public async Task A_body_that_cannot_be_unpacked_is_an_error(string path, string expected)
    {
        using var d = await Finished(WebDownload.Start(server.Url(path)));

        // The port is chosen at run time, while attribute data must be constant, so it is filled
        // in here.
        Assert.Equal(expected.Replace("PORT", server.Port.ToString()), d.Error);
        Assert.Empty(d.Bytes);
    }
}
