using System.Net;
using System.Net.Sockets;

namespace QalVindr.Tests.shell;

/// <summary>A small HTTP server on 127.0.0.1 and a free port, answering fixed routes; 404 for the rest.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (string ContentType, byte[] Body)> routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TimeSpan> pauses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> redirects = new(StringComparer.Ordinal);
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

    /// <summary>Like <see cref="Route(string, string, byte[])"/>, the body sent in tenths with a pause after each.</summary>
    public void RouteSlowly(string path, string contentType, byte[] body, TimeSpan pauseAfterEachTenth)
    {
        lock (routes)
        {
            routes[path] = (contentType, body);
            pauses[path] = pauseAfterEachTenth;
        }
    }

    /// <summary>Answers <paramref name="path"/> with "302 Found" and <paramref name="location"/>.</summary>
    public void RouteRedirect(string path, string location)
    {
        lock (routes)
            redirects[path] = location;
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
            TimeSpan pause;
            string? location;
            lock (requests)
                requests[context.Request.Url!.AbsolutePath] = requests.GetValueOrDefault(context.Request.Url!.AbsolutePath) + 1;
            lock (routes)
            {
                redirects.TryGetValue(context.Request.Url!.AbsolutePath, out location);
                found = routes.TryGetValue(context.Request.Url!.AbsolutePath, out route);
                pauses.TryGetValue(context.Request.Url!.AbsolutePath, out pause);
            }
            using var response = context.Response;
            if (location != null)
            {
                response.StatusCode = 302;
                response.RedirectLocation = location;
                continue;
            }
            if (!found)
            {
                response.StatusCode = 404;
                continue;
            }
            response.ContentType = route.ContentType;
            response.ContentLength64 = route.Body.Length;
            await WriteBody(response.OutputStream, route.Body, pause);
        }
    }

    private static async Task WriteBody(Stream output, byte[] body, TimeSpan pause)
    {
        if (pause <= TimeSpan.Zero)
        {
            await output.WriteAsync(body);
            return;
        }
        try
        {
            var tenth = Math.Max(1, body.Length / 10);
            for (int sent = 0; sent < body.Length; sent += tenth)
            {
                await output.WriteAsync(body.AsMemory(sent, Math.Min(tenth, body.Length - sent)));
                await output.FlushAsync();
                await Task.Delay(pause);
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away or the server stopped mid-body.
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
