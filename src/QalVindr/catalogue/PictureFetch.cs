using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Web;
using QalVindr.question;
using QalVindr.shell.commandline;

namespace QalVindr.catalogue;

/// <summary>
/// Requests every picture of a catalogue once, a few at a time and only on the catalogue's own host names, and
/// reports the ones the app could not show: a failed download, a body that is no picture, a picture over the
/// app's caps.
/// </summary>
public sealed class PictureFetch
{
    /// <summary>Pictures requested at the same time, at most.</summary>
    public const int MAX_CONCURRENT_REQUESTS = 8;

    /// <summary>Gets one picture's body, or null with the reason.</summary>
    public delegate Task<(byte[]? Body, string? Error)> Getter(string url, CancellationToken cancel);

    private readonly Getter get;

    /// <param name="get">How a picture is requested; the app's own picture download when null.</param>
    public PictureFetch(Logger log, Getter? get = null) => this.get = get ?? ((url, cancel) => Download(url, log, cancel));

    /// <summary>The largest number of requests that were under way at once in the last run.</summary>
    public int MostAtOnce { get; private set; }

    /// <summary>How many pictures the last run requested or read and judged.</summary>
    public int Fetched => fetched;

    /// <summary>How many pictures the last run left unfetched because its time ran out.</summary>
    public int NotFetched => notFetched;

    /// <summary>The longest a run takes unless the caller says otherwise.</summary>
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromMinutes(10);

    private int fetched;
    private int notFetched;

    /// <param name="ownHosts">The host names pictures may be requested from, letter case ignored.</param>
    /// <param name="documentFolder">For a document read from a file: where its "{server}" pictures are, read without any request.</param>
    /// <param name="timeout">
    /// The longest the whole run takes; pictures not fetched by then are counted in one finding. Null for
    /// <see cref="DEFAULT_TIMEOUT"/>.
    /// </param>
    public async Task<List<CatalogueFinding>> Run(IReadOnlyList<PictureAddress> pictures, IReadOnlyCollection<string> ownHosts, string? documentFolder, CancellationToken cancel,
        TimeSpan? timeout = null)
    {
        var limit = timeout ?? DEFAULT_TIMEOUT;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(limit);
        fetched = 0;
        notFetched = 0;
        var notInTime = new HashSet<PictureAddress>();
        var findings = new List<CatalogueFinding>();
        var hosts = new HashSet<string>(ownHosts, StringComparer.OrdinalIgnoreCase);
        var skipped = new Dictionary<string, (PictureAddress First, int Count)>(StringComparer.OrdinalIgnoreCase);
        var jobs = new List<(PictureAddress Picture, Task<CatalogueFinding?> Result)>();
        var requested = new HashSet<string>(StringComparer.Ordinal);
        using var slots = new SemaphoreSlim(MAX_CONCURRENT_REQUESTS);
        var running = 0;
        MostAtOnce = 0;
        foreach (var picture in pictures)
        {
            if (!requested.Add(picture.Url))
                continue;
            if (documentFolder != null && picture.Url.StartsWith(CatalogueServer.SERVER_PLACEHOLDER, StringComparison.Ordinal))
            {
                jobs.Add((picture, Task.FromResult(Local(picture, documentFolder))));
                fetched++;
                continue;
            }
            var host = new Uri(picture.Url).Host;
            if (!hosts.Contains(host))
            {
                skipped[host] = skipped.TryGetValue(host, out var seen) ? (seen.First, seen.Count + 1) : (picture, 1);
                continue;
            }
            jobs.Add((picture, Remote(picture)));
        }
        foreach (var (_, result) in jobs)
            if (await result.ConfigureAwait(false) is { } finding)
                findings.Add(finding);
        cancel.ThrowIfCancellationRequested();
        if (notFetched > 0)
            findings.Add(new CatalogueFinding(FindingSeverity.Error, jobs.First(j => notInTime.Contains(j.Picture)).Picture.Path,
                $"{notFetched} picture{(notFetched == 1 ? " was" : "s were")} not fetched: the check's time ({Minutes(limit)}) ran out first (--timeout gives it longer)."));
        foreach (var (host, (first, count)) in skipped)
            findings.Add(new CatalogueFinding(FindingSeverity.Warning, first.Path,
                $"{count} picture address{(count == 1 ? "" : "es")} on {host} {(count == 1 ? "was" : "were")} not fetched: it is not one of the catalogue's own host names (--host {host} adds it)."));
        return findings;

        async Task<CatalogueFinding?> Remote(PictureAddress picture)
        {
            try
            {
                await slots.WaitAsync(deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                return NotInTime(picture);
            }
            try
            {
                var now = Interlocked.Increment(ref running);
                lock (slots)
                    MostAtOnce = Math.Max(MostAtOnce, now);
                (byte[]? Body, string? Error) got;
                try
                {
                    got = await get(picture.Url, deadline.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    return NotInTime(picture);
                }
                if (got.Body == null && deadline.IsCancellationRequested && !cancel.IsCancellationRequested)
                    return NotInTime(picture);
                Interlocked.Increment(ref fetched);
                return got.Body == null
                    ? new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" could not be downloaded: {got.Error}")
                    : Decoded(picture, got.Body);
            }
            finally
            {
                Interlocked.Decrement(ref running);
                slots.Release();
            }
        }

        CatalogueFinding? NotInTime(PictureAddress picture)
        {
            lock (slots)
            {
                notFetched++;
                notInTime.Add(picture);
            }
            return null;
        }
    }

    private static string Minutes(TimeSpan limit) =>
        limit.TotalMinutes >= 1 && limit.TotalSeconds % 60 == 0
            ? $"{limit.TotalMinutes:0} minute{(limit.TotalMinutes == 1 ? "" : "s")}"
            : $"{limit.TotalSeconds:0.#} s";

    private static CatalogueFinding? Local(PictureAddress picture, string documentFolder)
    {
        var relative = Uri.UnescapeDataString(picture.Url[CatalogueServer.SERVER_PLACEHOLDER.Length..].Split('?', '#')[0]).TrimStart('/');
        var path = Path.GetFullPath(Path.Combine(documentFolder, relative));
        var root = Path.GetFullPath(documentFolder);
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" lies outside the catalogue's folder; no server would serve it.");
        if (!File.Exists(path))
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" could not be read: there is no file {path}.");
        // The same rules as serve-catalogue, so the check of a folder agrees with the check of it served.
        var served = new CatalogueFolder(root).Resolve("/" + relative.Replace(Path.DirectorySeparatorChar, '/'));
        if (served == null || ServedFile.ContentTypeOf(served.Name) == null)
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" would not be served by serve-catalogue: it is a link that leads out of the catalogue's folder, a dot-file or in a dot-folder, or not of a picture type.");
        path = served.FullName;
        if (!Platform.Files.RegularFile.TryReadAllBytes(path, QuestionImageComponent.MAX_PICTURE_BYTES, out var body, out var problem))
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" could not be read from {path}: {problem}");
        return Decoded(picture, body);
    }

    // The same caps as the picture block: the body's size at download, the pixels at decoding.
    private static CatalogueFinding? Decoded(PictureAddress picture, byte[] body)
    {
        if (body.LongLength > QuestionImageComponent.MAX_PICTURE_BYTES)
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" is larger than the app accepts ({QuestionImageComponent.MAX_PICTURE_BYTES / (1024 * 1024)} MiB).");
        if (PictureCodec.TryReadSize(body, out var width, out var height) && (long)width * height > QuestionImageComponent.MAX_PICTURE_PIXELS)
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" is {width}×{height} pixels, more than the app shows ({QuestionImageComponent.MAX_PICTURE_PIXELS:N0} pixels in all).");
        if (!PictureCodec.TryDecode(body, out _, out var error, QuestionImageComponent.MAX_PICTURE_PIXELS))
            return new CatalogueFinding(FindingSeverity.Error, picture.Path, $"The picture \"{picture.Url}\" does not decode as a PNG or JPEG picture: {error}");
        return null;
    }

    private static async Task<(byte[]?, string?)> Download(string url, Logger log, CancellationToken cancel)
    {
        using var download = WebDownload.Start(url, QuestionImageComponent.PictureDownloadOptions with { UserAgent = AppIdentity.UserAgent }, log);
        using (cancel.Register(download.Cancel))
            await download.Completion.ConfigureAwait(false);
        return download.Error == null ? (download.Bytes, null) : (null, download.Error);
    }
}
