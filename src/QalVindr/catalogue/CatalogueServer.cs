using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QalVindr.Platform.Device;

namespace QalVindr.catalogue;

/// <summary>
/// Serves a catalogue folder over HTTP: the document at "/questions-v1.json" and the files beside it (pictures)
/// as static files with their content types and ETags.
/// </summary>
/// <remarks>
/// The document answers conditional requests (If-None-Match, else If-Modified-Since) with 304 and is sent packed
/// with br or gzip to clients that accept them. A packed copy carries the weak form of the same entity tag, so a
/// client's tag matches whichever coding it is offered next; the packed bytes are kept for as long as the
/// document stays the same.
/// </remarks>
/// <remarks>
/// The document names its pictures relative to the server with the placeholder "{server}"; each response fills
/// in the address the client used, so picture addresses reach this same server whatever port it is bound to.
/// </remarks>
public sealed class CatalogueServer : IDisposable
{
    public const string DOCUMENT_PATH = "/questions-v1.json";
    public const string SERVER_PLACEHOLDER = "{server}";
    public const string FREE_LOOPBACK_PORT = "http://127.0.0.1:0";

    /// <summary>
    /// The loopback port the embedded demo server asks for first. The stored catalogue belongs to its address, so
    /// the same port at every start lets the next start revalidate it (a 304) instead of downloading it whole.
    /// </summary>
    public const int DEMO_PORT = 38471;

    private static readonly object DemoLock = new();
    private static CatalogueServer? demo;

    private readonly Logger log;
    private readonly SemaphoreSlim reading = new(1, 1);
    private volatile ServedDocument? document;
    private WebApplication? app;

    /// <summary>The address the server listens on ("http://127.0.0.1:54321"), once started.</summary>
    /// <param name="log">Where starting and stopping are logged; the console when null (the command line).</param>
    public CatalogueServer(Logger? log = null) => this.log = log ?? Logger.Console;

    public string Address { get; private set; } = "";

    /// <summary>The full address of the catalogue document.</summary>
    public string DocumentUrl => Address + DOCUMENT_PATH;

    /// <summary>The demo catalogue copied beside the program.</summary>
    public static string BundledDemoFolder => Path.Combine(QalVindr.Platform.Files.BundledFiles.Folder, "samples", "catalogue");

    /// <summary>
    /// Starts serving <paramref name="dir"/> on <paramref name="urls"/> (port 0: a free port) and returns the
    /// first bound address, without a trailing slash.
    /// </summary>
    /// <param name="embedded">True when the server runs inside the app, which keeps Ctrl+C and SIGTERM for itself.</param>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="IOException">The address cannot be bound.</exception>
    public string Start(string dir, string urls = FREE_LOOPBACK_PORT, bool embedded = false)
    {
        if (app != null)
            throw new InvalidOperationException("The catalogue server is already running.");
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("The catalogue folder " + root + " does not exist.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        if (embedded)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        var web = builder.Build();
        var folder = new CatalogueFolder(root);
        document = null;
        web.Run(context => Serve(context, folder));
        try
        {
            web.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ((IDisposable)web).Dispose();
            throw new IOException("The catalogue server could not listen on " + urls + ": " + e.Message, e);
        }
        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        Address = (addresses?.FirstOrDefault() ?? urls).TrimEnd('/');
        app = web;
        log.Info("Catalogue server: " + root + " at " + Address);
        return Address;
    }

    /// <summary>Stops listening; the server can be started again.</summary>
    public void Stop()
    {
        var web = app;
        app = null;
        if (web == null)
            return;
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        document = null;
        log.Info("Catalogue server stopped: " + Address);
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Serves the bundled demo catalogue on loopback for the rest of the process (started once), on
    /// <paramref name="port"/> unless that is taken, and returns the address of its document.
    /// </summary>
    public static string StartBundledDemo(Logger log, int port = DEMO_PORT)
    {
        lock (DemoLock)
        {
            demo ??= StartEmbedded(BundledDemoFolder, port, log);
            return demo.DocumentUrl;
        }
    }

    /// <summary>
    /// Starts a server inside the app on 127.0.0.1:<paramref name="preferredPort"/>, or on a free loopback port
    /// when that one is taken (another program, or a second copy of the app).
    /// </summary>
    internal static CatalogueServer StartEmbedded(string dir, int preferredPort, Logger log)
    {
        var server = new CatalogueServer(log);
        try
        {
            server.Start(dir, "http://127.0.0.1:" + preferredPort.ToString(CultureInfo.InvariantCulture), embedded: true);
        }
        catch (IOException e)
        {
            log.Info("Catalogue server: port " + preferredPort + " is taken (" + e.Message + "); a free port is used, and the stored catalogue of the usual address is not revalidated.");
            server.Start(dir, embedded: true);
        }
        return server;
    }

    /// <summary>The document text with the server's own address filled in.</summary>
    public static string FillInAddress(string document, string serverAddress) =>
        document.Replace(SERVER_PLACEHOLDER, serverAddress, StringComparison.Ordinal);

    /// <summary>The document bytes with every placeholder replaced; all other bytes pass through untouched.</summary>
    public static byte[] FillInAddress(byte[] document, byte[] serverAddress)
    {
        var placeholder = Encoding.UTF8.GetBytes(SERVER_PLACEHOLDER);
        var span = document.AsSpan();
        var first = span.IndexOf(placeholder);
        if (first < 0)
            return document;
        using var output = new MemoryStream(document.Length + 64);
        while (first >= 0)
        {
            output.Write(span[..first]);
            output.Write(serverAddress);
            span = span[(first + placeholder.Length)..];
            first = span.IndexOf(placeholder);
        }
        output.Write(span);
        return output.ToArray();
    }

    // Every request: the document, or a file of the folder; nothing else, and only GET and HEAD.
    private Task Serve(HttpContext context, CatalogueFolder folder)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return Task.CompletedTask;
        }
        var file = folder.Resolve(request.Path.Value);
        if (file == null || (!IsDocument(request) && ServedFile.ContentTypeOf(file.Name) == null))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return IsDocument(request) ? ServeDocument(context, file) : ServeFile(context, file);
    }

    private static bool IsDocument(HttpRequest request) => string.Equals(request.Path.Value, DOCUMENT_PATH, StringComparison.Ordinal);

    // The document is read once per version of the file, and each client's form of it made once.
    private async Task<ServedDocument> CurrentDocument(FileInfo file, CancellationToken cancel)
    {
        if (document is { } kept && kept.IsVersionOf(file))
            return kept;
        await reading.WaitAsync(cancel);
        try
        {
            if (document is { } readMeanwhile && readMeanwhile.IsVersionOf(file))
                return readMeanwhile;
            var read = await ServedDocument.Read(file, cancel);
            document = read;
            return read;
        }
        finally
        {
            reading.Release();
        }
    }

    private async Task ServeDocument(HttpContext context, FileInfo file)
    {
        var request = context.Request;
        var version = await CurrentDocument(file, context.RequestAborted);
        var form = version.For(request.Scheme + "://" + request.Host.Value);
        var modified = TruncateToSeconds(version.ModifiedUtc);
        var tag = form.Tag;
        var coding = ChooseCoding(request);
        var response = context.Response;
        response.Headers.ETag = coding == null ? tag : "W/" + tag;
        response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        response.Headers.CacheControl = "no-cache";
        response.Headers.Vary = "Accept-Encoding";
        if (IsUnchanged(request, tag, modified))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        var packed = coding != null ? form.Packed(coding) : null;
        if (coding != null)
            response.Headers.ContentEncoding = coding;
        response.StatusCode = (int)HttpStatusCode.OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = packed?.LongLength ?? form.Length;
        if (HttpMethods.IsHead(request.Method))
            return;
        if (packed != null)
            await ServedDocument.Form.WriteTo(packed, response.Body, context.RequestAborted);
        else
            await form.WriteTo(response.Body, context.RequestAborted);
    }

    private static async Task ServeFile(HttpContext context, FileInfo file)
    {
        var request = context.Request;
        var response = context.Response;
        var modified = TruncateToSeconds(file.LastWriteTimeUtc);
        var tag = ServedFile.TagOf(file);
        response.Headers.ETag = tag;
        response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        response.Headers.AcceptRanges = "none";
        if (IsUnchanged(request, tag, modified))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        response.StatusCode = (int)HttpStatusCode.OK;
        response.ContentType = ServedFile.ContentTypeOf(file.Name);
        response.ContentLength = file.Length;
        if (HttpMethods.IsHead(request.Method) || file.Length == 0)
            return;
        await ServedFile.Copy(file, response.Body, context.RequestAborted);
    }

    /// <summary>
    /// True when the client's copy is current: one of its If-None-Match tags equals ours by weak comparison (or is
    /// "*"); without that header, when the document has not changed since its If-Modified-Since.
    /// </summary>
    internal static bool IsUnchanged(HttpRequest request, string tag, DateTimeOffset modified)
    {
        var noneMatch = request.Headers.IfNoneMatch;
        if (noneMatch.Count > 0)
        {
            foreach (var value in noneMatch)
                foreach (var part in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (part == "*" || (part.StartsWith("W/", StringComparison.Ordinal) ? part[2..] : part) == tag)
                        return true;
            return false;
        }
        return DateTimeOffset.TryParseExact(request.Headers.IfModifiedSince.ToString(), "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var since)
            && modified <= since;
    }

    /// <summary>"br" or "gzip" when the client accepts it (br first), none otherwise.</summary>
    private static string? ChooseCoding(HttpRequest request)
    {
        var accepted = request.GetTypedHeaders().AcceptEncoding;
        foreach (var coding in new[] { "br", "gzip" })
            if (accepted.Any(a => string.Equals(a.Value.Value, coding, StringComparison.OrdinalIgnoreCase) && (a.Quality ?? 1) > 0))
                return coding;
        return null;
    }

    private static DateTimeOffset TruncateToSeconds(DateTime utc) =>
        new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
}
