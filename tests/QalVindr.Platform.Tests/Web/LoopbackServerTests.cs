/*
 * Checks that the port from LoopbackServer.ClosedPort refuses a client and cannot be bound by a
 * second listener, so it can stand for an unreachable host.
 */
using System.Net;
using System.Net.Sockets;

namespace QalVindr.Platform.Tests.Web;

public sealed class LoopbackServerTests
{
    [Fact]
    public void The_closed_port_refuses_connections_and_cannot_be_taken_by_another_listener()
    {
        var port = LoopbackServer.ClosedPort();

        using var client = new TcpClient();
        var refused = Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        var intruder = new TcpListener(IPAddress.Loopback, port);
        try
        {
            // Binding happens in Start, so this is where the conflict appears.
            var taken = Assert.Throws<SocketException>(intruder.Start);
            Assert.Equal(SocketError.AddressAlreadyInUse, taken.SocketErrorCode);
        }
        finally
        {
            intruder.Stop();
        }
    }
}
