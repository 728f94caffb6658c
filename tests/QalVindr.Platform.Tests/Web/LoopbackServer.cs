using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QalVindr.Platform.Tests.Web;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1; each request's path goes to the handler with the raw stream.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Stream, CancellationToken, Task> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> heads = [];

    public LoopbackServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The value of header <paramref name="name"/> in every request so far, in order (null where absent).</summary>
    public List<string?> HeaderValues(string name)
    {
        lock (heads)
            return heads.Select(head => head.Split("\r\n").Skip(1)
                .Where(line => line.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
                .Select(line => line[(name.Length + 1)..].Trim())
                .FirstOrDefault()).ToList();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    public static byte[] Head(int status, string reason, long? contentLength, string contentType = "application/octet-stream")
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (contentLength != null)
            head.Append($"Content-Length: {contentLength}\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    public static async Task Respond(Stream s, int status, string reason, byte[] body, bool announceLength = true)
    {
        await s.WriteAsync(Head(status, reason, announceLength ? body.Length : null));
        await s.WriteAsync(body);
    }

    /// <summary>A redirect answer with an empty body; without <paramref name="location"/> it names no address.</summary>
    public static async Task Redirect(Stream s, string? location, int status = 302, string reason = "Found")
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nConnection: close\r\nContent-Length: 0\r\n";
        if (location != null)
            head += $"Location: {location}\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n"));
    }

    /// <summary>
    /// A loopback port that refuses connections: the test process keeps it bound without listening for as long as
    /// it runs, so no other program can start serving on it.
    /// </summary>
    public static int ClosedPort() => ((IPEndPoint)RefusingSocket.Value.LocalEndPoint!).Port;

    private static readonly Lazy<Socket> RefusingSocket = new(() =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Bind turns address reuse on; with it off no other socket can bind the port, even one asking for reuse.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        return socket;
    });

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var path = await ReadRequestPath(stream);
                await handler(path, stream, stop.Token);
                await stream.FlushAsync();
            }
            catch (Exception)
            {
                // The client went away or the test ended; nothing to report.
            }
        }
    }

    private async Task<string> ReadRequestPath(Stream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 16384 && await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^1] == '\n' && seen[^2] == '\r' && seen[^3] == '\n' && seen[^4] == '\r')
                break;
        }
        var head = Encoding.ASCII.GetString(seen.ToArray());
        lock (heads)
            heads.Add(head);
        var requestLine = head.Split("\r\n")[0];
        return requestLine.Split(' ') is [_, var path, ..] ? path : "";
    }
}
