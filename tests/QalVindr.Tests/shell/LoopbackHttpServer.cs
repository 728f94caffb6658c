using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QalVindr.Tests.shell;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1, answering fixed routes; 404 for the rest. It binds port 0 and reads back
/// the port the system gave it, so no other program can take the port between choosing and binding it.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int MaxRequestHead = 16384;

    private static readonly Lazy<Socket> RefusingSocket = new(() =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Bind turns address reuse on; with it off no other socket can bind the port, even one asking for reuse.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        return socket;
    });

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (string ContentType, byte[] Body)> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, string contentType, byte[] body)
    {
        lock (routes)
            routes[path] = (contentType, body);
    }

    /// <summary>
    /// A loopback port that nothing listens on: the test process keeps it bound without listening for as long as
    /// it runs, so connections to it are refused and no other program can start serving on it.
    /// </summary>
    public static int FreePort() => ((IPEndPoint)RefusingSocket.Value.LocalEndPoint!).Port;

    private async Task Serve()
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
            _ = Answer(client);
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, stop.Token);
                (string ContentType, byte[] Body) route;
                bool found;
                lock (routes)
                    found = routes.TryGetValue(path, out route);
                var head = found
                    ? $"HTTP/1.1 200 OK\r\nContent-Type: {route.ContentType}\r\nContent-Length: {route.Body.Length}\r\n"
                    : "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "Connection: close\r\n\r\n"), stop.Token);
                if (found)
                    await stream.WriteAsync(route.Body, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the test ended; nothing to report.
            }
        }
    }

    /// <summary>Reads the request head and returns the path of its target, without the query.</summary>
    private static async Task<string> ReadRequestPath(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxRequestHead && await stream.ReadAsync(one, cancel) == 1)
        {
            head.Add(one[0]);
            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r')
                break;
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var target = requestLine.Split(' ') is [_, var t, ..] ? t : "/";
        return new Uri(new Uri("http://127.0.0.1/"), target).AbsolutePath;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }
}
