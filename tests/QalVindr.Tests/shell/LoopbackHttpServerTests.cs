/*
 * Checks the loopback server that the download tests rely on: its reserved port must refuse
 * connections and stay taken, and its routes must answer with the registered type and body.
 */
using System.Net;
using System.Net.Sockets;

namespace QalVindr.Tests.shell;

public sealed class LoopbackHttpServerTests
{
    [Fact]
    public void The_free_port_refuses_connections_and_cannot_be_taken_by_another_listener()
    {
        // The port is bound by a socket that never listens, which is why connecting fails and
        // binding it again fails too.
        var port = LoopbackHttpServer.FreePort();

        using var client = new TcpClient();
        var refused = Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        var intruder = new TcpListener(IPAddress.Loopback, port);
        try
        {
            var taken = Assert.Throws<SocketException>(intruder.Start);
            Assert.Equal(SocketError.AddressAlreadyInUse, taken.SocketErrorCode);
        }
        finally
        {
            // Stop also runs when Start unexpectedly succeeds, so a failing test does not keep the
            // port open.
            intruder.Stop();
        }
    }

    [Fact]
    public async Task Routes_answer_with_their_type_and_body_and_other_paths_are_not_found()
    {
        using var server = new LoopbackHttpServer();
        server.Route("/pictures/a.png", "image/png", [1, 2, 3]);
        using var http = new HttpClient();

        // The server matches on the path alone, so "?v=2" still finds the route registered without
        // a query.
        using var found = await http.GetAsync(server.Url("/pictures/a.png?v=2"), TestContext.Current.CancellationToken);
        using var missing = await http.GetAsync(server.Url("/pictures/other.png"), TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        Assert.Equal("image/png", found.Content.Headers.ContentType?.MediaType);
        Assert.Equal([1, 2, 3], await found.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}
