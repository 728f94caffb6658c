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
/// <remarks>Runs on the main thread; the download proceeds in the platform's background and is only polled.</remarks>
/// <param name="host">The component whose scene gives the log and the data folder.</param>
/// <param name="mount">Takes a catalogue that was read and makes it the one the app shows.</param>
public sealed class CatalogueLoader(Component host, Action<CategoriesList> mount)
{
    /// <summary>Seconds between two progress reports of the download.</summary>
    private const float ProgressInterval = 0.1f;

    /// <summary>The largest catalogue accepted; a larger one fails with the download's size error.</summary>
    public const long MaxCatalogueBytes = 128L * 1024 * 1024;

    /// <summary>The first words of every error text about a catalogue that arrived but cannot be used.</summary>
    public const string UnreadablePrefix = "The catalogue could not be read: ";

    /// <summary>The longest the whole download may take, however steadily it arrives.</summary>
    private const int DeadlineSeconds = 120;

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
                    if (!(IsOffline(download) && TryStoredCopyOffline(cache, path)))
                        Failed(download.Error);
                    yield break;
                }
                if (download.NotModified)
                {
                    var copy = cache.ReadCopy(path, out var problem);
                    if (copy != null && TryMount(copy, out problem))
                    {
                        Loaded(path, "unchanged; the stored copy was read");
                        yield break;
                    }
                    Log.Info("Stored catalogue not usable: " + LogText.Quote(cache.DocumentPath) + ": " + LogText.Quote(problem) + "; it is deleted and the catalogue downloaded whole.");
                    cache.Forget();
                    validators = null;
                    continue;
                }
                if (!TryMount(download.Bytes, out var reason))
                {
                    Log.Info("Catalogue not usable: " + LogText.Quote(path) + ": " + LogText.Quote(reason));
                    Failed(UnreadablePrefix + reason);
                    yield break;
                }
                KeepForRevalidation(cache, path, download);
                Loaded(path, "downloaded");
                yield break;
            }
        }
    }

    /// <summary>Reads catalogue text and mounts it; false with the reason when it is not a catalogue, and nothing changes.</summary>
    public bool TryMount(string data, out string reason) =>
        MountRead(CatalogueReader.TryRead(data, out var read, out reason, out var repairs), read, repairs);

    /// <summary>Like <see cref="TryMount(string, out string)"/> on downloaded bytes, read as they are without decoding them to text first.</summary>
    public bool TryMount(ReadOnlySpan<byte> data, out string reason) =>
        MountRead(CatalogueReader.TryRead(data, out var read, out reason, out var repairs), read, repairs);

    // Mounts a catalogue that was read; the reason of a failed read is already in the caller's hands. Values
    // that had to be repaired are named in the log: the rest of the catalogue is good to use.
    private bool MountRead(bool wasRead, CategoriesList read, IReadOnlyList<string> repairs)
    {
        if (!wasRead)
            return false;
        foreach (var repair in repairs)
            Log.Warning("Catalogue value repaired: " + repair);
        mount(read);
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

    // Reads the stored copy in place of a download that could not be had, and says so; false when there is none.
    private bool TryStoredCopyOffline(CatalogueCache cache, string path)
    {
        var copy = cache.ReadCopy(path, out var problem);
        if (copy == null || !TryMount(copy, out problem))
        {
            Log.Info("No stored catalogue to show offline: " + LogText.Quote(problem));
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
    private static void KeepForRevalidation(CatalogueCache cache, string path, WebDownload download)
    {
        if (download.Validators.IsEmpty)
            cache.Forget();
        else
            cache.Keep(path, download.Bytes, download.Validators);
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
