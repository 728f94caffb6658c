using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Web;

/// <summary>
/// One HTTP GET that runs off the main thread. The main thread polls <see cref="IsDone"/> and
/// <see cref="Progress"/> once a frame and then reads <see cref="Error"/>, <see cref="Bytes"/> or <see cref="Text"/>.
/// </summary>
/// <remarks>
/// Everything a finished download reports is published before <see cref="IsDone"/> turns true, so a reader on
/// another thread that sees it true sees the final error, status and bytes.
/// Compressed bodies (gzip, br, deflate) are unpacked here rather than by the HTTP client, so that progress
/// follows the bytes on the wire while the size cap counts the unpacked bytes as they come out of the decoder.
/// </remarks>
public sealed class WebDownload : IDisposable
{
    /// <summary>Redirects followed at most; one more ends the download with an error.</summary>
    public const int MaxRedirects = 5;

    /// <summary>The content codings the download can unpack, offered in every request.</summary>
    public const string AcceptedEncodings = "br, gzip, deflate";

    private static readonly HttpClient Client = CreateClient();

    private readonly WebDownloadOptions options;
    private readonly WebValidators? sentValidators;

    // Cancelled by the caller, by a stall (restarted on every read) or by the overall deadline; every wait
    // listens to all three through the running token.
    private readonly CancellationTokenSource cancellation = new();
    private readonly CancellationTokenSource stall = new();
    private readonly CancellationTokenSource deadline = new();
    private readonly CancellationTokenSource running;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool isDone;
    private volatile bool cancelRequested;
    private long received;
    private long contentLength = -1;
    private int statusCode;
    private string? error;
    private byte[] bytes = [];
    private string? text;
    private bool notModified;
    private bool unreachable;
    private WebValidators receivedValidators = new(null, null);

    private readonly Logger log;

    private WebDownload(string url, WebDownloadOptions options, Logger log, WebValidators? validators)
    {
        Url = url;
        this.options = options;
        sentValidators = validators is { IsEmpty: false } ? validators : null;
        running = CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token, stall.Token, deadline.Token);
        this.log = log;
    }

    // ---- Outcome ----

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>True once the download has finished, with or without an error.</summary>
    public bool IsDone => isDone;

    /// <summary>Received fraction of the announced length: 0 while the length is unknown, 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (isDone)
                return 1f;
            var length = Interlocked.Read(ref contentLength);
            if (length <= 0)
                return 0f;
            return Math.Clamp((float)((double)Interlocked.Read(ref received) / length), 0f, 1f);
        }
    }

    /// <summary>Null after a successful download; otherwise a sentence saying what went wrong.</summary>
    public string? Error => isDone ? error : null;

    /// <summary>The body; empty until the download has finished without error.</summary>
    public byte[] Bytes => isDone ? bytes : [];

    /// <summary>The body as UTF-8 text, a byte-order mark skipped.</summary>
    public string Text => isDone ? text ??= DecodeUtf8(bytes) : "";

    /// <summary>The length the server announced, if it did.</summary>
    public long? ContentLength
    {
        get
        {
            var length = Interlocked.Read(ref contentLength);
            return length >= 0 ? length : null;
        }
    }

    /// <summary>The HTTP status of the response, 0 until the headers have arrived or when none came.</summary>
    public int StatusCode => Volatile.Read(ref statusCode);

    /// <summary>
    /// True once done when the server answered the conditional request with "304 Not Modified": the copy the
    /// validators came from is still current, and <see cref="Bytes"/> is empty.
    /// </summary>
    public bool NotModified => isDone && notModified;

    /// <summary>
    /// True once done when the download failed for a reason of the network rather than of the server's answer:
    /// the connection was refused, reset or cut short, the name did not resolve, the secure connection could
    /// not be set up, or the server sent nothing in time. An HTTP error status is never one of them.
    /// </summary>
    public bool Unreachable => isDone && unreachable;

    /// <summary>The validators of the final response (a 304 may renew them); both null until done or when none came.</summary>
    public WebValidators Validators => isDone ? receivedValidators : new WebValidators(null, null);

    /// <summary>Completes when the download is done; for tools and tests that may block.</summary>
    public Task Completion => finished.Task;

    // ---- Starting and stopping ----

    /// <summary>Starts downloading <paramref name="url"/> and returns at once.</summary>
    /// <param name="log">Where a failure is logged; the console when null.</param>
    /// <param name="validators">
    /// Those of a copy the caller keeps: sent as "If-None-Match" and "If-Modified-Since", so an unchanged document
    /// is answered with 304 (<see cref="NotModified"/>). Without them a 304 is an error, as there is nothing to
    /// fall back on.
    /// </param>
    public static WebDownload Start(string url, WebDownloadOptions? options = null, Logger? log = null, WebValidators? validators = null)
    {
        var download = new WebDownload(url ?? "", options ?? new WebDownloadOptions(), log ?? Logger.Console, validators);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            download.Finish($"\"{url}\" is not a web address.");
            return download;
        }
        _ = Task.Run(() => download.RunAsync(uri));
        return download;
    }

    /// <summary>Stops the download; it finishes with an error soon after.</summary>
    public void Cancel()
    {
        if (isDone)
            return;
        cancelRequested = true;
        cancellation.Cancel();
    }

    public void Dispose() => Cancel();

    // ---- Transfer ----

    // One queue per host and limit: downloads wait here for their turn before any request goes out.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Host, int Limit), SemaphoreSlim> HostSlots = new();

    private async Task RunAsync(Uri uri)
    {
        SemaphoreSlim? slot = null;
        if (options.MaxPerHost > 0)
        {
            slot = HostSlots.GetOrAdd((uri.Authority.ToLowerInvariant(), options.MaxPerHost), static key => new SemaphoreSlim(key.Limit));
            try
            {
                await slot.WaitAsync(cancellation.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Finish("The download was cancelled.");
                return;
            }
        }
        try
        {
            await TransferAsync(uri).ConfigureAwait(false);
        }
        finally
        {
            slot?.Release();
        }
    }

    private async Task TransferAsync(Uri uri)
    {
        var host = uri.Authority;
        try
        {
            deadline.CancelAfter(options.Deadline);
            using var response = await FollowRedirects(uri, hop => host = hop.Authority).ConfigureAwait(false);
            if (response == null)
                return;
            receivedValidators = new WebValidators(HeaderValue(response, "ETag"), HeaderValue(response, "Last-Modified"));
            if (response.StatusCode == HttpStatusCode.NotModified)
            {
                notModified = true;
                Finish(null);
                return;
            }
            var codings = ContentCodings(response);
            if (codings.FirstOrDefault(static c => c is not ("gzip" or "x-gzip" or "br" or "deflate")) is { } unknown)
            {
                Finish($"The server {host} sent the download packed as \"{unknown}\", which cannot be unpacked.");
                return;
            }
            var length = response.Content.Headers.ContentLength;
            if (length is long announced)
            {
                Interlocked.Exchange(ref contentLength, announced);
                // A packed body's length is not the unpacked size, which is counted while unpacking.
                if (codings.Count == 0 && announced > options.MaxBytes)
                {
                    Finish(TooLarge(host));
                    return;
                }
            }
            var wire = await response.Content.ReadAsStreamAsync(running.Token).ConfigureAwait(false);
            var stream = Unpacking(new CountingStream(wire, count => Interlocked.Add(ref received, count)), codings);
            await using (stream.ConfigureAwait(false))
            {
                using var body = new MemoryStream(codings.Count == 0 && length is long l && l > 0 ? (int)l : 0);
                var chunk = new byte[64 * 1024];
                while (true)
                {
                    ResetStallTimer();
                    var read = await stream.ReadAsync(chunk, running.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    if (body.Length + read > options.MaxBytes)
                    {
                        Finish(TooLarge(host));
                        return;
                    }
                    body.Write(chunk, 0, read);
                }
                bytes = body.ToArray();
            }
            Finish(null);
        }
        catch (InvalidDataException e)
        {
            Finish($"The server {host} sent a packed download that could not be unpacked.", e);
        }
        catch (OperationCanceledException) when (cancelRequested)
        {
            Finish("The download was cancelled.");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            unreachable = true;
            Finish($"The download from {host} took longer than {Seconds(options.Deadline)} seconds and was stopped.");
        }
        catch (OperationCanceledException)
        {
            unreachable = true;
            Finish($"The download from {host} timed out: no data for {Seconds(options.StallTimeout)} seconds.");
        }
        catch (HttpRequestException e)
        {
            unreachable = IsNetworkFailure(e.HttpRequestError, e);
            Finish(Describe(e, host), e);
        }
        catch (HttpIOException e)
        {
            unreachable = IsNetworkFailure(e.HttpRequestError, e);
            Finish(Describe(e.HttpRequestError, e, host), e);
        }
        catch (Exception e)
        {
            Finish($"The download from {host} failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Requests <paramref name="uri"/> and follows redirects by hand, so that only web addresses are followed, a
    /// loop is seen at once and a redirect that leads nowhere is an error rather than an empty body.
    /// </summary>
    /// <param name="onHop">Told every address requested, the first included, before it is requested.</param>
    /// <returns>The successful response, or null once the download has been finished with an error.</returns>
    private async Task<HttpResponseMessage?> FollowRedirects(Uri uri, Action<Uri> onHop)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal) { uri.AbsoluteUri };
        for (var hops = 0; ; hops++)
        {
            onHop(uri);
            ResetStallTimer();
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (options.UserAgent != null)
                request.Headers.UserAgent.ParseAdd(options.UserAgent);
            request.Headers.TryAddWithoutValidation("Accept-Encoding", AcceptedEncodings);
            if (sentValidators?.ETag is { Length: > 0 } etag)
                request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            if (sentValidators?.LastModified is { Length: > 0 } lastModified)
                request.Headers.TryAddWithoutValidation("If-Modified-Since", lastModified);
            var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, running.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            Volatile.Write(ref statusCode, status);
            if (status == (int)HttpStatusCode.NotModified && sentValidators != null)
                return response;
            if (status is < 300 or >= 400)
            {
                if (status < 400)
                    return response;
                using (response)
                    Finish(StatusText(response));
                return null;
            }
            using (response)
            {
                var location = response.Headers.Location;
                if (location == null)
                {
                    Finish($"The server answered {uri.AbsoluteUri} with {StatusText(response)} and no address to go on to.");
                    return null;
                }
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                {
                    Finish($"The download from {uri.AbsoluteUri} was redirected to \"{next.OriginalString}\", which is not a web address.");
                    return null;
                }
                if (!visited.Add(next.AbsoluteUri))
                {
                    Finish($"The download from {uri.AbsoluteUri} was redirected in a loop, back to {next.AbsoluteUri}.");
                    return null;
                }
                if (hops == MaxRedirects)
                {
                    Finish($"The download from {Url} was redirected more than {MaxRedirects} times; it stopped at {uri.AbsoluteUri}.");
                    return null;
                }
                uri = next;
            }
        }
    }

    private static string? HeaderValue(HttpResponseMessage response, string name)
    {
        if (response.Headers.TryGetValues(name, out var values) || response.Content.Headers.TryGetValues(name, out values))
            return values.FirstOrDefault();
        return null;
    }

    /// <summary>The content codings in the order they were applied, "identity" left out, in lower case.</summary>
    private static List<string> ContentCodings(HttpResponseMessage response) =>
        response.Content.Headers.ContentEncoding
            .SelectMany(static v => v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .Select(static v => v.ToLowerInvariant())
            .Where(static v => v != "identity")
            .ToList();

    /// <summary>Undoes the codings last applied first.</summary>
    private static Stream Unpacking(Stream wire, List<string> codings)
    {
        var stream = wire;
        for (int i = codings.Count - 1; i >= 0; i--)
            stream = codings[i] switch
            {
                "br" => new BrotliStream(stream, CompressionMode.Decompress),
                "deflate" => new ZLibStream(stream, CompressionMode.Decompress),
                _ => new GZipStream(stream, CompressionMode.Decompress),
            };
        return stream;
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private void ResetStallTimer() => stall.CancelAfter(options.StallTimeout);

    private void Finish(string? errorText, Exception? exception = null)
    {
        stall.CancelAfter(Timeout.InfiniteTimeSpan);
        deadline.CancelAfter(Timeout.InfiniteTimeSpan);
        if (errorText != null)
        {
            bytes = [];
            if (exception != null)
                log.Info($"Download of {LogText.Quote(Url)} failed: {LogText.Quote(errorText)} ({exception.GetType().Name}: {LogText.Quote(exception.Message)})");
            else
                log.Info($"Download of {LogText.Quote(Url)} failed: {LogText.Quote(errorText)}");
        }
        error = errorText;
        isDone = true;
        finished.TrySetResult();
    }

    // ---- Error texts ----

    private string TooLarge(string host) =>
        $"The download from {host} is larger than the limit of {FormatSize(options.MaxBytes)}.";

    private static string StatusText(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        if (string.IsNullOrWhiteSpace(reason))
            reason = ReasonFromCode(response.StatusCode);
        return $"HTTP {(int)response.StatusCode} {reason}".TrimEnd();
    }

    /// <summary>"NotFound" becomes "Not Found".</summary>
    private static string ReasonFromCode(HttpStatusCode code)
    {
        var name = code.ToString();
        if (int.TryParse(name, out _))
            return "";
        var sb = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0)
                sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Describe(HttpRequestException e, string host) => Describe(e.HttpRequestError, e, host);

    private static string Describe(HttpRequestError kind, Exception e, string host)
    {
        var socket = FindSocketError(e);
        if (socket == SocketError.ConnectionRefused)
            return $"Could not connect to {host}: connection refused";
        if (kind == HttpRequestError.NameResolutionError || socket is SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain)
            return $"Could not find the server {host}: its name does not resolve";
        return kind switch
        {
            HttpRequestError.ConnectionError => $"Could not connect to {host}: {socket?.ToString() ?? e.Message}",
            HttpRequestError.SecureConnectionError => $"Could not set up a secure connection to {host}",
            HttpRequestError.ResponseEnded => $"The connection to {host} ended before the download was complete",
            HttpRequestError.InvalidResponse => $"The server {host} sent a response that is not valid HTTP",
            _ => $"The download from {host} failed: {e.Message}",
        };
    }

    // A response that is not HTTP, or a protocol the server does not speak, came from a server that was reached.
    private static bool IsNetworkFailure(HttpRequestError kind, Exception e) =>
        kind is HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError or HttpRequestError.SecureConnectionError
            or HttpRequestError.ResponseEnded or HttpRequestError.ProxyTunnelError
        || (kind == HttpRequestError.Unknown && FindSocketError(e) != null);

    private static SocketError? FindSocketError(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is SocketException s)
                return s.SocketErrorCode;
        return null;
    }

    private static string FormatSize(long size) =>
        size % (1024 * 1024) == 0 ? $"{size / (1024 * 1024)} MiB"
        : size % 1024 == 0 ? $"{size / 1024} KiB"
        : $"{size} bytes";

    // ---- Helpers ----

    internal static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Bodies are unpacked by the download, which counts the unpacked bytes against its cap.
            AutomaticDecompression = DecompressionMethods.None,
            // Redirects are followed by the download itself, which checks every hop.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Stalls and deadlines are timed per download; the client itself never gives up.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        return client;
    }
}
