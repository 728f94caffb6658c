using System.Net;
using System.Net.Sockets;

namespace QalVindr.Tests.shell;

/// <summary>A small HTTP server on 127.0.0.1 and a free port, answering fixed routes; 404 for the rest.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (string ContentType, byte[] Body)> routes = new(StringComparer.Ordinal);
    private readonly Task loop;
    private readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);

    public LoopbackHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, string contentType, byte[] body)
    {
        lock (routes)
            routes[path] = (contentType, body);
    }

    /// <summary>How many requests for <paramref name="path"/> have arrived so far.</summary>
    public int Requests(string path)
    {
        lock (requests)
            return requests.GetValueOrDefault(path);
    }

    /// <summary>A port that nothing listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            (string ContentType, byte[] Body) route;
            bool found;
            lock (requests)
                requests[context.Request.Url!.AbsolutePath] = requests.GetValueOrDefault(context.Request.Url!.AbsolutePath) + 1;
            lock (routes)
                found = routes.TryGetValue(context.Request.Url!.AbsolutePath, out route);
            using var response = context.Response;
            if (!found)
            {
                response.StatusCode = 404;
                continue;
            }
            response.ContentType = route.ContentType;
            response.ContentLength64 = route.Body.Length;
            await response.OutputStream.WriteAsync(route.Body);
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
