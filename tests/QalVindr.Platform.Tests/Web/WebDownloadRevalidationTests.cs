/*
 * Checks how a download uses WebValidators: which conditional headers go out, how a 304 ends, and
 * which validators come back. The handler picks its answer by path alone and ignores the request's
 * headers, so the same 304 can meet a conditional and an unconditional request. What was actually
 * sent is read afterwards from the server's recorded header values.
 */
using System.Text;
using QalVindr.Platform.Web;

using static QalVindr.Platform.Tests.Web.DownloadWaits;

namespace QalVindr.Platform.Tests.Web;

/// <summary>Conditional requests: the validators of a kept copy go out, and a 304 means that copy is current.</summary>
public sealed class WebDownloadRevalidationTests : IDisposable
{
    private const string ETag = "\"v1-3f2a\"";
    private const string LastModified = "Tue, 03 Mar 2026 10:15:00 GMT";
    private readonly LoopbackHttpServer server;

    public WebDownloadRevalidationTests() => server = new LoopbackHttpServer(Handle);

    public void Dispose() => server.Dispose();

    private static async Task Handle(string path, Stream s, CancellationToken stop)
    {
        switch (path)
        {
            case "/unchanged":
                // A 304 has no body, so the blank line ends the answer. Its tag differs from the
                // one sent, which lets the test see where the resulting validators come from.
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 304 Not Modified\r\nETag: W/\"v1-renewed\"\r\nConnection: close\r\n\r\n"), stop);
                break;
            case "/changed":
                var body = Encoding.UTF8.GetBytes("{\"version\":2}");
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nETag: \"v2\"\r\nLast-Modified: {LastModified}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop);
                await s.WriteAsync(body, stop);
                break;
            default:
                await LoopbackHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes("plain"));
                break;
        }
    }

    [Fact]
    public async Task A_304_to_a_conditional_request_finishes_as_not_modified_without_error()
    {
        using var d = await Finished(WebDownload.Start(server.Url("/unchanged"), validators: new WebValidators(ETag, LastModified)));

        Assert.Null(d.Error);
        Assert.True(d.NotModified);
        Assert.Equal(304, d.StatusCode);
        // Progress reaches 1 although no body arrived: it marks the end of the download, not an
        // amount of data.
        Assert.Equal(1f, d.Progress);
        Assert.Empty(d.Bytes);
        // The tag is the one from the 304, not the one sent, and it keeps its weak "W/" prefix.
        Assert.Equal("W/\"v1-renewed\"", d.Validators.ETag);
        Assert.Equal([ETag], server.HeaderValues("If-None-Match"));
        Assert.Equal([LastModified], server.HeaderValues("If-Modified-Since"));
    }

    [Fact]
    public async Task A_changed_document_arrives_whole_with_its_new_validators()
    {
        // Only a tag is given, so If-Modified-Since must be left out altogether, which shows as
        // null below.
        using var d = await Finished(WebDownload.Start(server.Url("/changed"), validators: new WebValidators(ETag, null)));

        Assert.Null(d.Error);
        Assert.False(d.NotModified);
        Assert.Equal("{\"version\":2}", d.Text);
        // Both validators come from the answer, including the date that the request did not have.
        Assert.Equal(new WebValidators("\"v2\"", LastModified), d.Validators);
        Assert.Equal([null], server.HeaderValues("If-Modified-Since"));
    }

    [Fact]
    public async Task Without_validators_nothing_conditional_is_sent_and_a_304_is_an_error()
    {
        using var plain = await Finished(WebDownload.Start(server.Url("/plain")));
        // The server answers 304 here too, but the request carried no condition, so there is no
        // kept copy that it could confirm.
        using var empty = await Finished(WebDownload.Start(server.Url("/unchanged"), validators: new WebValidators("", null)));

        Assert.Equal("plain", plain.Text);
        Assert.Equal(new WebValidators(null, null), plain.Validators);
        // One server took both requests, hence two entries in each list.
        Assert.Equal([null, null], server.HeaderValues("If-None-Match"));
        Assert.Equal([null, null], server.HeaderValues("If-Modified-Since"));
        Assert.False(empty.NotModified);
        Assert.NotNull(empty.Error);
    }
}
