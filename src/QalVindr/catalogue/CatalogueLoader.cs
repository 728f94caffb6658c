using System.Collections;
using System.Globalization;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.commandline;
using QalVindr.shell.loading;

namespace QalVindr.catalogue;

/// <summary>
/// Gets the catalogue for the data manager: downloads it, revalidates the copy kept from the last start, reads
/// that copy when the server cannot be had, and mounts what it read. Tells the loading screen on the bus.
/// </summary>
/// <remarks>
/// The routine runs on the main thread; the download proceeds in the platform's background and is only polled.
/// Reading a document (its stored copy included) and keeping a copy are done on a worker, one job at a time,
/// while the routine waits frame by frame; mounting, the log of repairs and every event happen on the main thread.
/// </remarks>
/// <param name="host">The component whose scene gives the log and the data folder.</param>
/// <param name="prepare">
/// Readies a catalogue that was read, on the worker, and answers the step that makes it the one the app shows,
/// run on the main thread.
/// </param>
public sealed class CatalogueLoader(Component host, Func<CategoriesList, Action> prepare)
{
    /// <summary>Seconds between two progress reports of the download.</summary>
    private const float ProgressInterval = 0.1f;

    /// <summary>The largest catalogue accepted; a larger one fails with the download's size error.</summary>
    public const long MaxCatalogueBytes = 128L * 1024 * 1024;

    /// <summary>The first words of every error text about a catalogue that arrived but cannot be used.</summary>
    public const string UnreadablePrefix = "The catalogue could not be read: ";

    /// <summary>The longest the whole download may take, however steadily it arrives.</summary>
    private const int DeadlineSeconds = 120;

    // A job this quick (a small catalogue) ends in the frame that gave it, as a read on the main thread did;
    // a longer one is waited for frame by frame, so the window keeps drawing. Far below a frame's 16 ms.
    private static readonly TimeSpan SameFrameGrace = TimeSpan.FromMilliseconds(5);

    /// <summary>Key of the notice that the questions shown are the stored copy's.</summary>
    public const string OfflineNoticeKey = "QuestionsDataManager.offline";

    /// <summary>Options of the download (size cap, stall timeout, deadline); tests lower them.</summary>
    public static WebDownloadOptions DownloadOptions { get; set; } = new()
    {
        MaxBytes = MaxCatalogueBytes,
        Deadline = TimeSpan.FromSeconds(DeadlineSeconds),
        UserAgent = AppIdentity.UserAgent,
    };

    /// <summary>True while the download runs.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The running download's last progress, a fraction from 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The error text of a download that failed, or none.</summary>
    public string? Error { get; private set; }

    /// <summary>The date of the stored copy shown because the server could not be had; null when the catalogue came from the server.</summary>
    public DateTimeOffset? CopyDate { get; private set; }

    private Logger Log => host.Log;

    // Loads numbered in the order they started, and the newest whose catalogue is mounted: an older read that
    // ends later never replaces a newer catalogue.
    private int started;
    private int mounted;

    // The last job given to the worker; the next one starts after it, so no two touch the stored copy at once.
    private Task workerTail = Task.CompletedTask;

    /// <summary>
    /// The download routine: progress every 0.1 s while it runs (the first look in the starting frame), then
    /// exactly one of the error or complete events.
    /// </summary>
    /// <remarks>
    /// The request carries the validators of the copy kept from the last successful start. A "304 Not Modified"
    /// reads that copy exactly as a downloaded body is read, so the screens see the same events; a copy that
    /// fails to read is deleted and the catalogue downloaded whole at once. A request that cannot reach the
    /// server, or that the server answers with a 5xx error, reads that copy too, with the same events, and puts
    /// up the offline notice; any other failure (a 4xx answer, a document that cannot be used) is reported as it
    /// is, and so is every failure when there is no copy.
    /// </remarks>
    public IEnumerator Load(string path)
    {
        Log.Info("Catalogue download started: " + LogText.Quote(path));
        var load = ++started;
        IsLoading = true;
        Progress = 0;
        Error = null;
        CopyDate = null;
        var cache = Cache();
        var validators = cache.ValidatorsFor(path);
        while (true)
        {
            var download = StartDownload(path, validators, out var startError);
            if (download == null)
            {
                Failed(startError);
                yield break;
            }
            using (download)
            {
                while (!download.IsDone)
                {
                    Progress = download.Progress;
                    Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, download.Progress);
                    yield return new WaitSeconds(ProgressInterval);
                }
                if (download.Error != null)
                {
                    Log.Info("Catalogue download failed: " + LogText.Quote(path) + ": " + LogText.Quote(download.Error) + " (HTTP status " + download.StatusCode + ")");
                    if (IsOffline(download))
                    {
                        var offline = ReadCopyOnWorker(cache, path);
                        yield return WaitFor(offline);
                        if (Superseded(load))
                            yield break;
                        if (TryStoredCopyOffline(cache, path, offline.Result, load))
                            yield break;
                    }
                    Failed(download.Error);
                    yield break;
                }
                if (download.NotModified)
                {
                    var stored = ReadCopyOnWorker(cache, path);
                    yield return WaitFor(stored);
                    if (Superseded(load))
                        yield break;
                    if (MountRead(stored.Result, load))
                    {
                        Loaded(path, "unchanged; the stored copy was read");
                        yield break;
                    }
                    Log.Info("Stored catalogue not usable: " + LogText.Quote(cache.DocumentPath) + ": " + LogText.Quote(stored.Result.Reason) + "; it is deleted and the catalogue downloaded whole.");
                    cache.Forget();
                    validators = null;
                    continue;
                }
                var body = download.Bytes;
                var read = OnWorker(() => Read(body));
                yield return WaitFor(read);
                if (Superseded(load))
                    yield break;
                if (!MountRead(read.Result, load))
                {
                    Log.Info("Catalogue not usable: " + LogText.Quote(path) + ": " + LogText.Quote(read.Result.Reason));
                    Failed(UnreadablePrefix + read.Result.Reason);
                    yield break;
                }
                var serverValidators = download.Validators;
                yield return WaitFor(OnWorker(() => KeepForRevalidation(cache, path, body, serverValidators)));
                Loaded(path, "downloaded");
                yield break;
            }
        }
    }

    /// <summary>Reads catalogue text and mounts it; false with the reason when it is not a catalogue, and nothing changes.</summary>
    /// <remarks>Reads on the calling thread, for callers that hold the text already; counts as a load that starts and ends now.</remarks>
    public bool TryMount(string data, out string reason)
    {
        var read = Read(CatalogueReader.TryRead(data, out var records, out reason, out var repairs), records, reason, repairs);
        return MountRead(read, ++started);
    }

    /// <summary>Like <see cref="TryMount(string, out string)"/> on downloaded bytes, read as they are without decoding them to text first.</summary>
    public bool TryMount(ReadOnlyMemory<byte> data, out string reason)
    {
        var read = Read(CatalogueReader.TryRead(data, out var records, out reason, out var repairs), records, reason, repairs);
        return MountRead(read, ++started);
    }

    // ---- On the worker ----

    private CatalogueRead Read(byte[] data) =>
        Read(CatalogueReader.TryRead(data, out var records, out var reason, out var repairs), records, reason, repairs);

    private CatalogueRead Read(bool wasRead, CategoriesList records, string reason, IReadOnlyList<string> repairs) =>
        wasRead ? new CatalogueRead(prepare(records), "", repairs) : new CatalogueRead(null, reason, repairs);

    // The stored copy, checked against its validators, and read; the reason tells why there is none.
    private Task<CatalogueRead> ReadCopyOnWorker(CatalogueCache cache, string path) => OnWorker(() =>
    {
        var copy = cache.ReadCopy(path, out var problem);
        return copy == null ? new CatalogueRead(null, problem, []) : Read(copy);
    });

    private Task<T> OnWorker<T>(Func<T> work)
    {
        var job = workerTail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        workerTail = job;
        return job;
    }

    private Task OnWorker(Action work) => OnWorker(() =>
    {
        work();
        return true;
    });

    // A job that threw rethrows here, and the routine stops with the error in the log.
    private static IEnumerator WaitFor(Task job)
    {
        ((IAsyncResult)job).AsyncWaitHandle.WaitOne(SameFrameGrace);
        while (!job.IsCompleted)
            yield return null;
        job.GetAwaiter().GetResult();
    }

    // ---- On the main thread ----

    // Mounts a catalogue that was read; the reason of a failed read is already in the caller's hands. Values
    // that had to be repaired are named in the log: the rest of the catalogue is good to use.
    private bool MountRead(CatalogueRead read, int load)
    {
        if (!read.WasRead)
            return false;
        foreach (var repair in read.Repairs)
            Log.Warning("Catalogue value repaired: " + repair);
        read.Mount!();
        mounted = load;
        return true;
    }

    // A newer load has mounted its catalogue while this one read: this one ends without a word, since the
    // newer one has told the loading screen already.
    private bool Superseded(int load)
    {
        if (mounted <= load)
            return false;
        Log.Info("Catalogue read dropped: a newer catalogue was mounted while it was read.");
        return true;
    }

    private WebDownload? StartDownload(string path, WebValidators? validators, out string error)
    {
        error = "";
        try
        {
            return WebDownload.Start(path, DownloadOptions, Log, validators);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Info("Catalogue download not started: " + LogText.Quote(path) + ": " + e.GetType().Name + " " + LogText.Quote(e.Message));
            error = "The catalogue address \"" + path + "\" is not a web address that can be downloaded.";
            return null;
        }
    }

    /// <summary>Whether the download failed for want of the network or of a working server: the stored copy may stand in.</summary>
    private static bool IsOffline(WebDownload download) => download.Unreachable || download.StatusCode is >= 500 and < 600;

    // Mounts the stored copy read in place of a download that could not be had, and says so; false when there is none.
    private bool TryStoredCopyOffline(CatalogueCache cache, string path, CatalogueRead copy, int load)
    {
        if (!MountRead(copy, load))
        {
            Log.Info("No stored catalogue to show offline: " + LogText.Quote(copy.Reason));
            return false;
        }
        CopyDate = cache.CopyDate(path) ?? DateTimeOffset.UtcNow;
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(OfflineNoticeKey, Texts.Format(TextKey.CatalogueOffline, Texts.Date(CopyDate.Value))));
        Loaded(path, "offline; the stored copy of " + CopyDate.Value.ToString("R", CultureInfo.InvariantCulture) + " was read");
        return true;
    }

    /// <summary>The copy of the last catalogue read, in "catalogue-cache" in the data folder.</summary>
    private CatalogueCache Cache() =>
        new(host.Services.DataFolder.Combine(CatalogueCache.FOLDER), DownloadOptions.MaxBytes, Log);

    // A document its server gave no validators for can never be answered with 304: no copy is kept of it.
    private static void KeepForRevalidation(CatalogueCache cache, string path, byte[] document, WebValidators validators)
    {
        if (validators.IsEmpty)
            cache.Forget();
        else
            cache.Keep(path, document, validators);
    }

    private void Loaded(string path, string how)
    {
        IsLoading = false;
        Log.Info("Catalogue loaded: " + LogText.Quote(path) + " (" + how + ")");
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
    }

    private void Failed(string error)
    {
        IsLoading = false;
        Error = error;
        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, error);
    }
}
