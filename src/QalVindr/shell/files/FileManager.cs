using System.Collections;
using System.Globalization;
using System.Text;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.commandline;

namespace QalVindr.shell.files;

/// <summary>
/// Downloads files in routines that report on the event bus, writes plain records as JSON files and reads
/// text files. Files are UTF-8 without a byte-order mark; one found when reading is skipped.
/// </summary>
/// <remarks>
/// Files are written to a temporary file beside the target and then renamed over it, so a crash never leaves
/// a half-written settings, records or cache file behind.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class FileManager : Singleton<FileManager>
{
    public const string EVENT_DOWNLOAD_PROGRESS = "DownloadManager.downloadProgress";
    public const string EVENT_DOWNLOAD_COMPLETE_DATA = "DownloadManager.downloadCompleteData";
    public const string EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH = "DownloadManager.downloadCompleteLocalFilePath";
    public const string EVENT_DOWNLOAD_ERROR = "DownloadManager.downloadError";

    /// <summary>Seconds between two looks at a running download.</summary>
    public const float DownloadPollSeconds = 0.111f;

    /// <summary>Options given to every download this manager starts (size cap, stall timeout).</summary>
    public static WebDownloadOptions DownloadOptions { get; set; } = new() { UserAgent = AppIdentity.UserAgent };

    // Downloads into a folder that are under way, by target path; a second request for the same file joins the first.
    private readonly Dictionary<string, SharedDownload> storedDownloadsInFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// Downloads <paramref name="path"/> into the folder <paramref name="pathToWrite"/> unless the same file is
    /// already on its way, and returns the download to watch. The body is stored only when
    /// <paramref name="bodyCheck"/>, which runs on a worker so that a slow check (decoding a picture) never holds
    /// up the window, finds no reason against it.
    /// </summary>
    public SharedDownload StartSharedDownload(string path, string pathToWrite, WebDownloadOptions? options = null, Func<byte[], BodyRefusal?>? bodyCheck = null)
    {
        var target = pathToWrite + "/" + SafeFileName.For(path);
        if (storedDownloadsInFlight.TryGetValue(target, out var running))
            return running;
        var shared = new SharedDownload(target, bodyCheck);
        storedDownloadsInFlight[target] = shared;
        StartRoutine(RunSharedDownload(path, pathToWrite, options, shared));
        return shared;
    }

    // Steps the download routine itself, so that a failure inside it still ends the shared download.
    private IEnumerator RunSharedDownload(string path, string pathToWrite, WebDownloadOptions? options, SharedDownload shared)
    {
        var steps = StartDownload(path, pathToWrite, options, shared);
        while (true)
        {
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception e)
            {
                Log.Info("Download of " + LogText.Quote(path) + " into " + LogText.Quote(pathToWrite) + " failed: " + e);
                shared.Fail(Texts.Get(TextKey.PictureNotSaved));
                more = false;
            }
            if (!more)
                break;
            yield return steps.Current;
        }
        storedDownloadsInFlight.Remove(shared.TargetPath);
        if (shared.Error == null && !File.Exists(shared.TargetPath))
            shared.Fail(Texts.Get(TextKey.PictureNotSaved));
        shared.End();
    }

    /// <summary>Starts the download routine on the file manager and returns at once.</summary>
    /// <remarks>
    /// Not to be confused with <see cref="StartDownload"/>, the routine itself, which a caller may start on a
    /// component of its own; the design names both, so they keep names that differ only in case.
    /// </remarks>
    public void startDownload(string path, string pathToWrite, WebDownloadOptions? options = null) =>
        StartRoutine(StartDownload(path, pathToWrite, options));

    /// <summary>
    /// The download routine: publishes progress about nine times a second, then exactly one of the error,
    /// stored-file or content events. With a target folder the bytes are stored under the safe form of the URL's
    /// last segment (<see cref="SafeFileName"/>), so a hostile address cannot write outside the folder.
    /// </summary>
    /// <remarks>
    /// A folder that cannot be made or a file that cannot be written ends the routine with the error event too,
    /// so a listener waiting for this download is never left waiting.
    /// </remarks>
    /// <param name="options">Limits of this download; null takes <see cref="DownloadOptions"/>.</param>
    /// <param name="shared">The shared download this routine runs for, which may refuse the body; null for none.</param>
    public IEnumerator StartDownload(string pathToDownload, string pathToWrite, WebDownloadOptions? options = null, SharedDownload? shared = null)
    {
        if (pathToWrite.Length > 0 && !Directory.Exists(pathToWrite) && !TryCreateFolder(pathToWrite, pathToDownload))
        {
            Messenger.Invoke(EVENT_DOWNLOAD_ERROR);
            yield break;
        }
        Log.Info("Download started: " + LogText.Quote(pathToDownload));
        using var download = WebDownload.Start(pathToDownload, options ?? DownloadOptions, Log);
        var progressLog = new ProgressLogSteps();
        while (true)
        {
            if (download.IsDone && download.Error != null)
            {
                Log.Info("Download failed: " + LogText.Quote(pathToDownload) + ": " + LogText.Quote(download.Error));
                shared?.Fail(download.Error, download.Unreachable);
                Messenger.Invoke(EVENT_DOWNLOAD_ERROR);
                yield break;
            }
            if (download.IsDone && pathToWrite.Length > 0 && shared is { ChecksBody: true })
            {
                var check = shared.RefuseOnWorker(download.Bytes);
                while (!check.IsCompleted)
                    yield return null;
                var refusal = check.IsCompletedSuccessfully
                    ? check.Result
                    : new BodyRefusal(Texts.Get(TextKey.PictureNotShown), "the check failed: " + check.Exception?.GetBaseException());
                if (refusal != null)
                {
                    // Kept out of the folder, so that a later request fetches it afresh.
                    Log.Info(refusal.LogLine);
                    Log.Info("Download refused: " + LogText.Quote(pathToDownload) + ": " + refusal.Reason);
                    shared.Fail(refusal.Reason);
                    Messenger.Invoke(EVENT_DOWNLOAD_ERROR);
                    yield break;
                }
            }
            if (download.IsDone && pathToWrite.Length > 0)
            {
                var target = pathToWrite + "/" + SafeFileName.For(pathToDownload);
                if (!TryStore(target, download.Bytes, pathToDownload))
                {
                    Messenger.Invoke(EVENT_DOWNLOAD_ERROR);
                    yield break;
                }
                Log.Info("Download stored: " + LogText.Quote(target));
                Messenger<string>.Invoke(EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, target);
                yield break;
            }
            if (download.IsDone)
            {
                Messenger<string>.Invoke(EVENT_DOWNLOAD_COMPLETE_DATA, download.Text);
                yield break;
            }
            var progress = download.Progress;
            if (progressLog.ShouldLog(progress))
                Log.Info("Download progress: " + LogText.Quote(pathToDownload) + " at " + (progress * 100).ToString("0", CultureInfo.InvariantCulture) + " %");
            Messenger<float>.Invoke(EVENT_DOWNLOAD_PROGRESS, progress);
            yield return new WaitSeconds(DownloadPollSeconds);
        }
    }

    private bool TryCreateFolder(string folder, string pathToDownload)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Info("Download not started: " + LogText.Quote(pathToDownload) + ": the folder " + LogText.Quote(folder) + " cannot be made (" + LogText.Quote(e.Message) + ")");
            return false;
        }
    }

    private bool TryStore(string target, byte[] bytes, string pathToDownload)
    {
        try
        {
            AtomicFile.WriteAllBytes(target, bytes);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Info("Download not stored: " + LogText.Quote(pathToDownload) + ": " + LogText.Quote(target) + " cannot be written (" + LogText.Quote(e.Message) + ")");
            return false;
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>The text after the last "/" of <paramref name="path"/>.</summary>
    public static string getFileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>Writes <paramref name="content"/> as compact JSON, replacing the file in one step.</summary>
    public void writeJsonInFileSystem<TRecord>(TRecord content, string comletePath)
    {
        AtomicFile.WriteAllText(comletePath, PlainJson.Write(content));
        Log.Info("File written: " + comletePath);
    }

    /// <summary>The largest data file read; the app's own files stay far below it.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The whole text of the file, or the empty text when there is none. A file that cannot be read (a folder in
    /// its place, over <see cref="MaxReadBytes"/>) also reads as the empty text, with a line in the log.
    /// </summary>
    public string readyFileFromFileSystem(string fileWithCompletePath)
    {
        var bytes = ReadBytesFromFileSystem(fileWithCompletePath, out var problem);
        if (bytes == null)
        {
            Log.Info("File not read: " + fileWithCompletePath + ": " + problem);
            return "";
        }
        var text = new UTF8Encoding(false).GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>
    /// The file's bytes as stored, empty when there is none; null, with a plain reason, when it cannot be read.
    /// Only what a regular file holds is read, at most <see cref="MaxReadBytes"/> (see <see cref="RegularFile"/>).
    /// </summary>
    public byte[]? ReadBytesFromFileSystem(string fileWithCompletePath, out string problem) =>
        RegularFile.TryReadAllBytes(fileWithCompletePath, MaxReadBytes, out var bytes, out problem) ? bytes : null;
}
