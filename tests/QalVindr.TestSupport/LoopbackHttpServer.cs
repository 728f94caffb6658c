using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QalVindr.TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1. It answers the routes it is given (404 for the rest), or hands every
/// request to a handler that writes the answer itself, for answers no route describes: stalls, broken packing,
/// lying lengths. It binds port 0 and reads back the port the system gave it, so no other program can take the
/// port between choosing and binding it.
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
    private readonly Dictionary<string, TimeSpan> pauses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskCompletionSource> holds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> served = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> redirects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Versioned> versioned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> statuses = new(StringComparer.Ordinal);
    private readonly HashSet<string> silent = new(StringComparer.Ordinal);
    private readonly List<(string Path, int Status, Dictionary<string, string> Headers)> log = [];
    private readonly List<Dictionary<string, string>> heads = [];
    private readonly Func<string, Stream, CancellationToken, Task>? handler;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private bool disposed;

    /// <summary>A server answering the routes it is given.</summary>
    public LoopbackHttpServer()
        : this(null)
    {
    }

    /// <summary>
    /// A server handing every request to <paramref name="handler"/>: the path of its target (without the query)
    /// and the connection's stream, to write the whole answer on; the stream is flushed and closed after it.
    /// </summary>
    public LoopbackHttpServer(Func<string, Stream, CancellationToken, Task>? handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The User-Agent header of every request so far, in order ("" for a request without one).</summary>
    public List<string> UserAgents => [.. HeaderValues("User-Agent").Select(static v => v ?? "")];

    /// <summary>The value of header <paramref name="name"/> in every request so far, in order (null where absent).</summary>
    public List<string?> HeaderValues(string name)
    {
        var key = name.ToLowerInvariant();
        lock (heads)
            return [.. heads.Select(h => h.GetValueOrDefault(key))];
    }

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

    /// <summary>
    /// Serves <paramref name="body"/> like a web server that knows its versions: with the validators given (none
    /// when null), "304 Not Modified" to a request whose If-None-Match (or, without one, If-Modified-Since) names
    /// them, and gzip-packed to a client that accepts it when <paramref name="gzip"/> is set.
    /// </summary>
    public void RouteVersioned(string path, byte[] body, string? etag, string? lastModified = null, bool gzip = true)
    {
        lock (routes)
            versioned[path] = new Versioned(body, etag, lastModified, gzip);
    }

    /// <summary>Every request so far, in order: its path, the status it was answered with and its headers (names in lower case).</summary>
    public List<(string Path, int Status, Dictionary<string, string> Headers)> Log
    {
        get
        {
            lock (log)
                return [.. log];
        }
    }

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and an empty body, over any other route of it.</summary>
    public void RouteStatus(string path, int status)
    {
        lock (routes)
            statuses[path] = status;
    }

    /// <summary>Reads requests for <paramref name="path"/> and never answers them, over any other route of it, until the server stops.</summary>
    public void RouteSilence(string path)
    {
        lock (routes)
            silent.Add(path);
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

    /// <summary>Answers to <paramref name="path"/> wait, after the request was read, until <see cref="Release"/>.</summary>
    public void Hold(string path)
    {
        lock (routes)
            holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release(string path)
    {
        lock (routes)
            if (holds.Remove(path, out var hold))
                hold.TrySetResult();
    }

    /// <summary>How many answers to <paramref name="path"/> were written out whole.</summary>
    public int Served(string path)
    {
        lock (served)
            return served.GetValueOrDefault(path);
    }

    /// <summary>
    /// A loopback port that nothing listens on: the test process keeps it bound without listening for as long as
    /// it runs, so connections to it are refused and no other program can start serving on it.
    /// </summary>
    public static int ClosedPort() => ((IPEndPoint)RefusingSocket.Value.LocalEndPoint!).Port;

    /// <summary>A response head: status line, content type, "Connection: close" and the length when given.</summary>
    public static byte[] Head(int status, string reason, long? contentLength, string contentType = "application/octet-stream")
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (contentLength != null)
            head.Append($"Content-Length: {contentLength}\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    /// <summary>A whole answer: the head, with the body's length unless <paramref name="announceLength"/> is off, and the body.</summary>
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
                var (path, headers) = await ReadRequest(stream, stop.Token);
                lock (requests)
                    requests[path] = requests.GetValueOrDefault(path) + 1;
                lock (heads)
                    heads.Add(headers);
                if (handler != null)
                {
                    await handler(path, stream, stop.Token);
                    await stream.FlushAsync(stop.Token);
                    return;
                }
                (string ContentType, byte[] Body) route;
                bool found;
                TimeSpan pause;
                string? location;
                Versioned? version;
                Task held;
                lock (routes)
                    held = holds.TryGetValue(path, out var hold) ? hold.Task : Task.CompletedTask;
                await held.WaitAsync(stop.Token);
                int fixedStatus;
                bool quiet;
                lock (routes)
                {
                    quiet = silent.Contains(path);
                    statuses.TryGetValue(path, out fixedStatus);
                    redirects.TryGetValue(path, out location);
                    found = routes.TryGetValue(path, out route);
                    pauses.TryGetValue(path, out pause);
                    versioned.TryGetValue(path, out version);
                }
                if (quiet)
                {
                    lock (log)
                        log.Add((path, 0, headers));
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                if (fixedStatus != 0)
                {
                    lock (log)
                        log.Add((path, fixedStatus, headers));
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {fixedStatus} {Reason(fixedStatus)}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token);
                    await stream.FlushAsync(stop.Token);
                    return;
                }
                if (version != null)
                {
                    var status = await AnswerVersioned(stream, version, headers, stop.Token);
                    lock (log)
                        log.Add((path, status, headers));
                    CountServed(path);
                    return;
                }
                lock (log)
                    log.Add((path, location != null ? 302 : found ? 200 : 404, headers));
                var head = location != null ? $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\n"
                    : found ? $"HTTP/1.1 200 OK\r\nContent-Type: {route.ContentType}\r\nContent-Length: {route.Body.Length}\r\n"
                    : "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "Connection: close\r\n\r\n"), stop.Token);
                if (location == null && found)
                    await WriteBody(stream, route.Body, pause, stop.Token);
                await stream.FlushAsync(stop.Token);
                CountServed(path);
            }
            catch (Exception)
            {
                // The client went away or the test ended; nothing to report.
            }
        }
    }

    private void CountServed(string path)
    {
        lock (served)
            served[path] = served.GetValueOrDefault(path) + 1;
    }

    private static string Reason(int status) => status switch
    {
        404 => "Not Found",
        410 => "Gone",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status " + status,
    };

    private static async Task WriteBody(Stream output, byte[] body, TimeSpan pause, CancellationToken cancel)
    {
        if (pause <= TimeSpan.Zero)
        {
            await output.WriteAsync(body, cancel);
            return;
        }
        var tenth = Math.Max(1, body.Length / 10);
        for (int sent = 0; sent < body.Length; sent += tenth)
        {
            await output.WriteAsync(body.AsMemory(sent, Math.Min(tenth, body.Length - sent)), cancel);
            await output.FlushAsync(cancel);
            await Task.Delay(pause, cancel);
        }
    }

    private sealed record Versioned(byte[] Body, string? ETag, string? LastModified, bool Gzip);

    private static async Task<int> AnswerVersioned(Stream stream, Versioned version, Dictionary<string, string> headers, CancellationToken cancel)
    {
        var validators = (version.ETag != null ? $"ETag: {version.ETag}\r\n" : "") + (version.LastModified != null ? $"Last-Modified: {version.LastModified}\r\n" : "");
        var unchanged = headers.TryGetValue("if-none-match", out var tags)
            ? version.ETag != null && tags.Split(',').Select(t => t.Trim()).Contains(version.ETag)
            : version.LastModified != null && headers.GetValueOrDefault("if-modified-since") == version.LastModified;
        if (unchanged)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 304 Not Modified\r\n" + validators + "Connection: close\r\n\r\n"), cancel);
            return 304;
        }
        var body = version.Body;
        var coding = "";
        if (version.Gzip && headers.GetValueOrDefault("accept-encoding", "").Contains("gzip"))
        {
            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                gzip.Write(body);
            body = packed.ToArray();
            coding = "Content-Encoding: gzip\r\nVary: Accept-Encoding\r\n";
        }
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n" + coding + validators + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
        return 200;
    }

    /// <summary>Reads the request head: the path of its target, without the query, and its headers by lower-case name.</summary>
    private static async Task<(string Path, Dictionary<string, string> Headers)> ReadRequest(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxRequestHead && await stream.ReadAsync(one, cancel) == 1)
        {
            head.Add(one[0]);
            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r')
                break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var target = lines[0].Split(' ') is [_, var t, ..] ? t : "/";
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
            if (line.IndexOf(':') is > 0 and var colon)
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        return (new Uri(new Uri("http://127.0.0.1/"), target).AbsolutePath, headers);
    }

    /// <summary>Stops serving; a test may stop it early to meet a server that is gone, and disposal ends it again.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        stop.Cancel();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }
}
