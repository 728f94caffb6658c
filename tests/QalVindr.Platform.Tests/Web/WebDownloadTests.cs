/*
 * Runs whole downloads against a real loopback server and checks their content, progress, error
 * text and the Unreachable flag. Handle holds the server's side of each scenario, chosen by path:
 * a picture sent in halves, oversized, stalled, cut-off and dripping bodies, and several kinds of
 * redirect. Tests start a download on one of these paths and wait for its end with a bound. The
 * picture's second half stays back until the test releases it, so progress must be checked before
 * that.
 */
using System.Text;
using QalVindr.Platform.Web;

using static QalVindr.Platform.Tests.Web.DownloadWaits;

namespace QalVindr.Platform.Tests.Web;

public sealed class WebDownloadTests : IDisposable
{
    /// <summary>
    /// Continuations run asynchronously, so the waiting handler does not resume inside the test's
    /// SetResult call.
    /// </summary>
    private readonly TaskCompletionSource releaseSecondHalf = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer server;
    private readonly byte[] picture = MakePicture(200_000);

    /// <summary>
    /// Field initialisers run before this body, so the picture exists by the time the server can
    /// take a request.
    /// </summary>
    public WebDownloadTests() => server = new LoopbackHttpServer(Handle);

    public void Dispose()
    {
        // Lets a handler still waiting for the second half go on; Try, because the picture test
        // has already set it.
        releaseSecondHalf.TrySetResult();
        server.Dispose();
    }

    /// <summary>
    /// Writes that take the stop token end when the server stops, which is also the way out of the
    /// cases that never finish by themselves.
    /// </summary>
    private async Task Handle(string path, Stream s, CancellationToken stop)
    {
        switch (path)
        {
            case "/images/a.png":
                // Half, then the rest once the test has seen the progress in between.
                await s.WriteAsync(LoopbackHttpServer.Head(200, "OK", picture.Length, "image/png"), stop);
                await s.WriteAsync(picture.AsMemory(0, picture.Length / 2), stop);
                await s.FlushAsync(stop);
                await releaseSecondHalf.Task.WaitAsync(stop);
                await s.WriteAsync(picture.AsMemory(picture.Length / 2), stop);
                break;
            case "/questions-v1.json":
                await LoopbackHttpServer.Respond(s, 200, "OK", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"título\":\"Função\"}")]);
                break;
            case "/big":
                // 5000 bytes exceed the 4096 that the failure test allows. Here the length is
                // announced; the next case leaves it out, so only counting the received bytes can
                // find the excess.
                await LoopbackHttpServer.Respond(s, 200, "OK", new byte[5000]);
                break;
            case "/big-unannounced":
                await LoopbackHttpServer.Respond(s, 200, "OK", new byte[5000], announceLength: false);
                break;
            case "/stall":
                // Announces 100 bytes, sends 10 and goes silent with the connection open, so
                // neither the end of the body nor a closed connection ends the download.
                await s.WriteAsync(LoopbackHttpServer.Head(200, "OK", 100), stop);
                await s.WriteAsync(new byte[10], stop);
                await s.FlushAsync(stop);
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "/broken":
                await LoopbackHttpServer.Respond(s, 503, "Service Unavailable", []);
                break;
            case "/cut-short":
                // Half the announced body, then the connection closes.
                await s.WriteAsync(LoopbackHttpServer.Head(200, "OK", 1000), stop);
                await s.WriteAsync(new byte[500], stop);
                break;
            case "/loop":
                // The loop uses a relative address one way and a full one back, so both must be
                // resolved before addresses are compared.
                await LoopbackHttpServer.Redirect(s, "/loop-back");
                break;
            case "/loop-back":
                await LoopbackHttpServer.Redirect(s, server.Url("/loop"), 301, "Moved Permanently");
                break;
            case var hop when hop.StartsWith("/hops/", StringComparison.Ordinal):
                // "/hops/N" is N redirects away from the body, the last one relative.
                var left = int.Parse(hop["/hops/".Length..]);
                // "/hops/2" redirects to the full address of "/hops/1", which answers with "0";
                // resolved against "/hops/1" that is "/hops/0", the body.
                if (left == 0)
                    await LoopbackHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes("arrived"));
                else
                    await LoopbackHttpServer.Redirect(s, left == 1 ? "0" : server.Url($"/hops/{left - 1}"), 307, "Temporary Redirect");
                break;
            case "/to-ftp":
                await LoopbackHttpServer.Redirect(s, "ftp://127.0.0.1/a.png");
                break;
            case "/to-file":
                await LoopbackHttpServer.Redirect(s, "file:///etc/passwd", 303, "See Other");
                break;
            case "/nowhere":
                await LoopbackHttpServer.Redirect(s, null);
                break;
            case "/not-modified":
                // A 304 to a request that set no condition, sent without a location.
                await LoopbackHttpServer.Redirect(s, null, 304, "Not Modified");
                break;
            case "/to-missing":
                // A redirect that can be followed, to a path that falls through to the 404 below.
                await LoopbackHttpServer.Redirect(s, "/missing.json");
                break;
            case "/drip":
                // A byte every 20 ms: never a stall, but never done either.
                await s.WriteAsync(LoopbackHttpServer.Head(200, "OK", 100_000), stop);
                // Ends only by an exception, from the stop token or a failed write. At 20 ms a
                // byte, the announced 100,000 bytes would take over half an hour.
                while (true)
                {
                    await s.WriteAsync(new byte[1], stop);
                    await s.FlushAsync(stop);
                    await Task.Delay(20, stop);
                }
            default:
                // The 404 has a body of its own, so the tests can see that an error page is not
                // handed out as content.
                await LoopbackHttpServer.Respond(s, 404, "Not Found", Encoding.UTF8.GetBytes("no such file"));
                break;
        }
    }

    private static byte[] MakePicture(int size)
    {
        var bytes = new byte[size];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        return bytes;
    }

    [Fact]
    public async Task A_picture_arrives_byte_for_byte_with_progress_from_its_length()
    {
        using var d = WebDownload.Start(server.Url("/images/a.png"));

        // The handler stops after 100,000 of 200,000 bytes, so progress rests at 0.5 until the
        // release.
        await UntilProgress(d, 0.5f);
        Assert.False(d.IsDone);
        Assert.InRange(d.Progress, 0.5f, 0.99f);
        Assert.Equal(picture.Length, d.ContentLength);
        // Bytes stays empty while the body is still arriving, although half of it is already here.
        Assert.Empty(d.Bytes);
        releaseSecondHalf.SetResult();

        await Finished(d);
        Assert.Null(d.Error);
        Assert.Equal(200, d.StatusCode);
        Assert.Equal(1f, d.Progress);
        Assert.Equal(picture, d.Bytes);
    }

    [Fact]
    public async Task Text_is_read_as_utf8_without_its_byte_order_mark()
    {
        using var d = await Finished(WebDownload.Start(server.Url("/questions-v1.json")));

        Assert.Null(d.Error);
        Assert.Equal("{\"título\":\"Função\"}", d.Text);
        // The mark is dropped from Text only; Bytes keeps the body exactly as it was sent.
        Assert.Equal(0xEF, d.Bytes[0]);
    }

    [Theory]
    [InlineData("/missing.json", "HTTP 404 Not Found")]
    [InlineData("/big", "The download from 127.0.0.1:PORT is larger than the limit of 4 KiB.")]
    [InlineData("/big-unannounced", "The download from 127.0.0.1:PORT is larger than the limit of 4 KiB.")]
    [InlineData("/stall", "The download from 127.0.0.1:PORT timed out: no data for 0.3 seconds.")]
    [InlineData("refused", "Could not connect to 127.0.0.1:PORT: connection refused")]
    [InlineData("not an address", "\"not an address\" is not a web address.")]
    [InlineData("ftp://127.0.0.1/a.png", "\"ftp://127.0.0.1/a.png\" is not a web address.")]
    public async Task Failures_end_with_a_readable_error_and_no_content(string target, string expected)
    {
        var port = target == "refused" ? LoopbackHttpServer.ClosedPort() : server.Port;
        // A target starting with "/" is a path on the test server, "refused" stands for an address
        // on the closed port, and anything else is passed on unchanged as the whole address.
        var url = target.StartsWith('/') ? server.Url(target) : target == "refused" ? $"http://127.0.0.1:{port}/a.png" : target;
        // Only the stall case waits out its timeout; the others keep a long one, so a loaded machine (the window
        // tests run beside these) cannot turn a slow refusal into a timeout.
        var stall = TimeSpan.FromMilliseconds(target == "/stall" ? 300 : 10_000);
        // 4096 bytes is the "4 KiB" of the expected messages, and 300 ms the "0.3 seconds".
        var options = new WebDownloadOptions { MaxBytes = 4096, StallTimeout = stall };

        using var d = await Finished(WebDownload.Start(url, options));

        Assert.Equal(expected.Replace("PORT", port.ToString()), d.Error);
        Assert.Empty(d.Bytes);
        // Progress is 1 after a failure too, so it tells that a download has ended, not that it
        // succeeded.
        Assert.Equal(1f, d.Progress);
        Assert.Equal(target is "/stall" or "refused", d.Unreachable);
    }

    /// <summary>
    /// A 404 or 503 is an answer, even when reached through a redirect, so the host was reachable.
    /// A connection closed halfway or a body that outlasts the deadline counts as a failure of the
    /// network.
    /// </summary>
    [Theory]
    [InlineData("/broken", false)]
    [InlineData("/missing.json", false)]
    [InlineData("/cut-short", true)]
    [InlineData("/drip", true)]
    [InlineData("/to-missing", false)]
    public async Task Only_failures_of_the_network_count_as_unreachable(string path, bool unreachable)
    {
        // Only the dripping body is meant to meet the deadline; the others get time to be answered on a busy machine.
        var deadline = path == "/drip" ? TimeSpan.FromMilliseconds(400) : TimeSpan.FromSeconds(10);
        // The drip's 20 ms gaps stay far below the 10-second stall timeout, so its deadline is
        // what ends it.
        var options = new WebDownloadOptions { StallTimeout = TimeSpan.FromSeconds(10), Deadline = deadline };

        using var d = await Finished(WebDownload.Start(server.Url(path), options));

        Assert.NotNull(d.Error);
        Assert.Equal(unreachable, d.Unreachable);
    }

    [Fact]
    public async Task A_download_that_arrived_is_not_unreachable()
    {
        using var d = await Finished(WebDownload.Start(server.Url("/questions-v1.json")));

        Assert.Null(d.Error);
        Assert.False(d.Unreachable);
    }

    /// <summary>
    /// "/hops/5" uses the whole allowance: 5 to 4, 3, 2, 1 and then 0 makes five redirects.
    /// </summary>
    [Theory]
    [InlineData("/hops/1")]
    [InlineData("/hops/5")]
    public async Task Up_to_five_redirects_are_followed_to_the_body(string path)
    {
        using var d = await Finished(WebDownload.Start(server.Url(path)));

        Assert.Null(d.Error);
        Assert.Equal(200, d.StatusCode);
        Assert.Equal("arrived", d.Text);
    }

    /// <summary>
    /// From "/hops/6" the fifth redirect leads to "/hops/1", whose own answer would be the sixth,
    /// so the download stops there. The loop's message names "/loop-back", the address that pointed
    /// back, and not only the start. "/to-missing" is followed normally, and its error is that of
    /// the final answer.
    /// </summary>
    [Theory]
    [InlineData("/loop", "The download from http://127.0.0.1:PORT/loop-back was redirected in a loop, back to http://127.0.0.1:PORT/loop.")]
    [InlineData("/hops/6", "The download from http://127.0.0.1:PORT/hops/6 was redirected more than 5 times; it stopped at http://127.0.0.1:PORT/hops/1.")]
    [InlineData("/to-ftp", "The download from http://127.0.0.1:PORT/to-ftp was redirected to \"ftp://127.0.0.1/a.png\", which is not a web address.")]
    [InlineData("/to-file", "The download from http://127.0.0.1:PORT/to-file was redirected to \"file:///etc/passwd\", which is not a web address.")]
    [InlineData("/nowhere", "The server answered http://127.0.0.1:PORT/nowhere with HTTP 302 Found and no address to go on to.")]
    [InlineData("/not-modified", "The server answered http://127.0.0.1:PORT/not-modified with HTTP 304 Not Modified and no address to go on to.")]
    [InlineData("/to-missing", "HTTP 404 Not Found")]
    public async Task A_redirect_that_cannot_be_followed_is_an_error_naming_the_address(string path, string expected)
    {
        using var d = await Finished(WebDownload.Start(server.Url(path)));

        Assert.Equal(expected.Replace("PORT", server.Port.ToString()), d.Error);
        Assert.Empty(d.Bytes);
    }

    [Fact]
    public async Task A_body_that_keeps_dripping_ends_at_the_deadline()
    {
        // At one byte every 20 ms, only about 20 bytes can arrive in 400 ms. The stall timeout is
        // never met, and the partial body is not handed out.
        var options = new WebDownloadOptions { StallTimeout = TimeSpan.FromSeconds(10), Deadline = TimeSpan.FromMilliseconds(400) };

        using var d = await Finished(WebDownload.Start(server.Url("/drip"), options));

        Assert.Equal($"The download from 127.0.0.1:{server.Port} took longer than 0.4 seconds and was stopped.", d.Error);
        Assert.Empty(d.Bytes);
    }

    [Fact]
    public async Task A_cancelled_download_finishes_with_an_error()
    {
        using var d = WebDownload.Start(server.Url("/stall"));

        // The cancellation may come before the answer or during the silence after its ten bytes;
        // the result must be the same.
        d.Cancel();

        await Finished(d);
        Assert.Equal("The download was cancelled.", d.Error);
        // Ending a download on request says nothing about the network, so it does not count as
        // unreachable.
        Assert.False(d.Unreachable);
    }
}
