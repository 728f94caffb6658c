/*
 * Checks the behaviour that the download tests rely on in LoopbackHttpServer: its closed port,
 * fixed routes, custom handlers, conditional answers, redirects and held answers. Each test sends
 * real requests over loopback with HttpClient or TcpClient, then compares both sides: what the
 * client received and what the server recorded in its log, request counts and header values.
 * Servers are created per test, so those records hold that test's requests alone.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QalVindr.Platform.Tests.Web;

/// <summary>The tests' own HTTP server, checked with a plain client so that what other tests meet is known.</summary>
public sealed class LoopbackHttpServerTests
{
    /// <summary>
    /// Read anew on each use, because the current test context changes from test to test; a static
    /// field would keep the token of whichever test came first.
    /// </summary>
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public void The_closed_port_refuses_connections_and_cannot_be_taken_by_another_listener()
    {
        // The port has to fail in both directions: a client is turned away at once, and nobody
        // else can start serving on it while tests count on the refusal.
        var port = LoopbackHttpServer.ClosedPort();

        using var client = new TcpClient();
        var refused = Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        var intruder = new TcpListener(IPAddress.Loopback, port);
        try
        {
            // Start is the call that binds, so the conflict surfaces here and not when the
            // listener is constructed.
            var taken = Assert.Throws<SocketException>(intruder.Start);
            Assert.Equal(SocketError.AddressAlreadyInUse, taken.SocketErrorCode);
        }
        finally
        {
            intruder.Stop();
        }
    }

    [Fact]
    public async Task Routes_answer_with_their_type_and_body_and_other_paths_are_not_found()
    {
        using var server = new LoopbackHttpServer();
        server.Route("/pictures/a.png", "image/png", [1, 2, 3]);
        using var http = new HttpClient();

        // The route was registered without a query, so this request also shows that "?v=2" plays
        // no part in the match.
        using var found = await http.GetAsync(server.Url("/pictures/a.png?v=2"), Cancel);
        using var missing = await http.GetAsync(server.Url("/pictures/other.png"), Cancel);

        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        Assert.Equal("image/png", found.Content.Headers.ContentType?.MediaType);
        Assert.Equal([1, 2, 3], await found.Content.ReadAsByteArrayAsync(Cancel));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The two requests were awaited one after the other, which makes the order of the log
        // predictable. Paths are logged without their query, and unmatched ones are logged too.
        Assert.Equal([("/pictures/a.png", 200), ("/pictures/other.png", 404)], server.Log.Select(r => (r.Path, r.Status)));
    }

    [Fact]
    public async Task A_handler_gets_the_path_without_the_query_and_writes_the_whole_answer()
    {
        var paths = new List<string>();
        using var server = new LoopbackHttpServer(async (path, stream, _) =>
        {
            // The handler runs on the server's side, concurrently with the test, so the list is
            // guarded.
            lock (paths)
                paths.Add(path);
            // A rarely used status and its own text show that the answer came from this handler
            // and not from some default of the server.
            await LoopbackHttpServer.Respond(stream, 203, "Non-Authoritative Information", Encoding.ASCII.GetBytes("from the handler"));
        });
        using var http = new HttpClient();
        http.DefaultRequestHeaders.UserAgent.ParseAdd("probe/1");

        using var answer = await http.GetAsync(server.Url("/any/where?x=1"), Cancel);

        Assert.Equal(HttpStatusCode.NonAuthoritativeInformation, answer.StatusCode);
        Assert.Equal("from the handler", await answer.Content.ReadAsStringAsync(Cancel));
        Assert.Equal(["/any/where"], paths);
        Assert.Equal(["probe/1"], server.UserAgents);
        // One entry per request, null where the header was absent, so a single null means one
        // request without it.
        Assert.Equal([null], server.HeaderValues("If-None-Match"));
        Assert.Equal(1, server.Requests("/any/where"));
    }

    /// <summary>
    /// If-None-Match wins over the date: "v2" with a matching date still gets the full body. One
    /// matching tag in a list is enough. The date is matched for equality and not for order, since
    /// 4 March is later than the route's 3 March and yet gets 200.
    /// </summary>
    [Theory]
    [InlineData(null, null, HttpStatusCode.OK)]
    [InlineData("\"v1\"", null, HttpStatusCode.NotModified)]
    [InlineData("\"v0\", \"v1\"", null, HttpStatusCode.NotModified)]
    [InlineData("\"v2\"", "Tue, 03 Mar 2026 10:00:00 GMT", HttpStatusCode.OK)]
    [InlineData(null, "Tue, 03 Mar 2026 10:00:00 GMT", HttpStatusCode.NotModified)]
    [InlineData(null, "Wed, 04 Mar 2026 10:00:00 GMT", HttpStatusCode.OK)]
    public async Task A_versioned_route_answers_not_modified_only_to_its_own_validators(string? ifNoneMatch, string? ifModifiedSince, HttpStatusCode expected)
    {
        using var server = new LoopbackHttpServer();
        server.RouteVersioned("/questions-v1.json", "{\"categories\":[]}"u8.ToArray(), "\"v1\"", "Tue, 03 Mar 2026 10:00:00 GMT");
        // Automatic decompression makes the client offer gzip and unpack the answer itself, so the
        // body below compares equal whether or not it travelled packed.
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.GZip });
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Url("/questions-v1.json"));
        // Added without validation so that the header text reaches the server as written, lists of
        // tags included.
        if (ifNoneMatch != null)
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        if (ifModifiedSince != null)
            request.Headers.TryAddWithoutValidation("If-Modified-Since", ifModifiedSince);

        using var answer = await http.SendAsync(request, Cancel);

        Assert.Equal(expected, answer.StatusCode);
        // The tag is expected on a 304 as well as on a 200.
        Assert.Equal("\"v1\"", answer.Headers.ETag?.Tag);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal("{\"categories\":[]}", await answer.Content.ReadAsStringAsync(Cancel));
            Assert.Contains("gzip", server.HeaderValues("Accept-Encoding").Single());
        }
        Assert.Equal(1, server.Requests("/questions-v1.json"));
    }

    [Fact]
    public async Task Status_and_redirect_routes_answer_over_a_body_route_and_a_held_answer_waits_for_its_release()
    {
        using var server = new LoopbackHttpServer();
        server.Route("/gone", "text/plain", [1]);
        server.RouteStatus("/gone", 410);
        server.RouteRedirect("/old", "/new");
        server.Route("/new", "text/plain", "here"u8.ToArray());
        // The hold must be in place before the redirect is requested, or the answer could go out
        // before the test looks.
        server.Hold("/new");
        using var http = new HttpClient();

        using var gone = await http.GetAsync(server.Url("/gone"), Cancel);
        // Not awaited yet: the client follows the redirect to the held path by itself, and
        // awaiting here would block before the release is reached.
        var moved = http.GetStringAsync(server.Url("/old"), Cancel);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Wait until the redirected request has arrived. Checked earlier, the two assertions below
        // would pass even if nothing were being held.
        while (server.Requests("/new") == 0 && DateTime.UtcNow < deadline)
            await Task.Delay(5, Cancel);
        Assert.False(moved.IsCompleted);
        // Requests counts a request on arrival, Served only once it is answered, so a held one
        // shows as 1 and 0.
        Assert.Equal(0, server.Served("/new"));
        server.Release("/new");

        Assert.Equal(HttpStatusCode.Gone, gone.StatusCode);
        Assert.Equal("here", await moved);
        Assert.Equal([("/gone", 410), ("/old", 302), ("/new", 200)], server.Log.Select(r => (r.Path, r.Status)));
    }
}
