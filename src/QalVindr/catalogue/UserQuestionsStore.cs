using System.Globalization;
using System.Text;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.bus;
using QalVindr.shell.files;

namespace QalVindr.catalogue;

/// <summary>
/// Keeps the user's questions in their file: reads it, repairing what it can and setting aside what it cannot,
/// and writes every change on a worker, telling the user on the notice strip while the changes cannot be saved.
/// </summary>
/// <remarks>
/// Everything but the writing itself runs on the main thread; the outcome of a write is told there, in the
/// frame after it ends (<see cref="ReportOutcome"/>).
/// </remarks>
/// <param name="host">The component whose scene gives the log.</param>
public sealed class UserQuestionsStore(Component host)
{
    /// <summary>Key of the notice that the user's list could not be saved.</summary>
    public const string SaveFailedNoticeKey = "QuestionsDataManager.saveFailed";

    /// <summary>The longest the end of the app waits for the last change to reach the disk.</summary>
    private static readonly TimeSpan SaveOnQuitTimeout = TimeSpan.FromSeconds(30);

    // The file; empty until it has been read, and nothing is written before that.
    private string path = "";

    // The bytes of a file that had to be repaired when read, until a copy of them is kept aside.
    private byte[]? repairedOriginal;

    // Why the last save failed; null when it succeeded.
    private string? saveProblem;

    // Writes the records on a worker; made at the first save.
    private UserRecordsSaver? saver;

    private Logger Log => host.Log;

    /// <summary>
    /// Reads the records file at <paramref name="file"/> as stored. A file that cannot be read (not JSON, not
    /// UTF-8 text, too large) is moved aside, byte for byte, and the list starts empty; one whose values had to
    /// be repaired is read, and its original is kept aside before the first save overwrites it.
    /// </summary>
    /// <returns>The document, its list without empty entries; an empty list when there is nothing to read.</returns>
    public LocalUserQuestionDataList Read(string file)
    {
        path = file;
        repairedOriginal = null;
        var problem = "";
        var bytes = FileManager.Instance is { } files ? files.ReadBytesFromFileSystem(path, out problem) : [];
        if (bytes == null)
        {
            SetAsideUnreadable(problem);
            return Empty();
        }
        if (bytes.Length == 0 || bytes.AsSpan().SequenceEqual(Encoding.UTF8.Preamble))
            return Empty();
        if (!PlainJson.TryRead<LocalUserQuestionDataList>(bytes, out var read, out var error, out var repairs))
        {
            SetAsideUnreadable(error);
            return Empty();
        }
        if (repairs.Count > 0)
        {
            foreach (var repair in repairs)
                Log.Warning("Saved questions in " + path + ": " + repair);
            repairedOriginal = bytes;
        }
        read.userQuestionList = read.userQuestionList?.Where(static r => r != null).ToArray() ?? [];
        Log.Info("User questions read: " + read.userQuestionList.Length);
        return read;
    }

    private static LocalUserQuestionDataList Empty() => new() { userQuestionList = [] };

    /// <remarks>
    /// Before the file has been read there is nothing to write to: the change stays in memory. Otherwise a
    /// snapshot of the records is handed to a worker, which writes it by write-then-rename; changes made while a
    /// write runs are written together after it. A save that fails keeps the records in memory, tells the user on
    /// the notice strip until a save succeeds, and the next change writes the whole list again.
    /// </remarks>
    public void Save(List<LocalUserQuestionData> records)
    {
        if (path.Length == 0)
        {
            Log.Info("User questions not saved: they have not been read from the data folder yet.");
            return;
        }
        try
        {
            KeepRepairedOriginal();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveFailed(e);
            return;
        }
        // The records are copied, so that changes made on this thread while the worker writes stay out of this write.
        (saver ??= new UserRecordsSaver(Log)).Save(UserRecordsSaver.Take(records), path);
    }

    /// <summary>Tells the outcome of the last write that ended, if one did since the last call.</summary>
    public void ReportOutcome()
    {
        if (saver?.TakeOutcome() is not { } outcome)
            return;
        if (outcome.Failure is { } failure)
        {
            SaveFailed(failure);
            return;
        }
        if (saveProblem == null)
            return;
        saveProblem = null;
        Log.Info("The saved questions were written again.");
        Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, SaveFailedNoticeKey);
    }

    /// <summary>Waits until every change so far is on disk (or its write failed), then tells the outcome.</summary>
    public void WritePending()
    {
        if (saver == null)
            return;
        if (!WaitUntilWritten())
            Log.Warning("The saved questions were still being written to " + path + " after " + SaveOnQuitTimeout.TotalSeconds + " s.");
        ReportOutcome();
    }

    /// <summary>Waits, at most 30 s, for the writes handed over so far; false when time ran out.</summary>
    public bool WaitUntilWritten() => saver == null || saver.WaitUntilWritten(SaveOnQuitTimeout);

    /// <summary>Why a write of the records failed, in words for the user.</summary>
    internal string WhySaveFailed(Exception e)
    {
        var folder = Path.GetDirectoryName(path) ?? path;
        if (Directory.Exists(path))
            return Texts.Format(TextKey.SaveFolderInWay, Path.GetFileName(path), folder);
        // No space left on the device: the errno on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        if (e is not UnauthorizedAccessException && (e.HResult & 0xFFFF) is 28 or 112 or 39)
            return Texts.Get(TextKey.SaveDiskFull);
        return Texts.Format(TextKey.SaveNotWritable, folder);
    }

    private void SaveFailed(Exception e)
    {
        saveProblem = WhySaveFailed(e);
        Log.Warning("The saved questions could not be written to " + path + "; they stay in memory: " + e);
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(SaveFailedNoticeKey, Texts.Format(TextKey.ListNotSaved, saveProblem)));
    }

    // The name beside the file under which a copy of what it held is kept.
    private string AsidePath() =>
        path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    private void SetAsideUnreadable(string error)
    {
        var aside = AsidePath();
        try
        {
            File.Move(path, aside);
            Log.Warning("The saved questions in " + path + " could not be read (" + error + "); the file was moved to " + aside + " and the list starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The saved questions in " + path + " could not be read (" + error + ") nor moved aside (" + e.Message + "); the list starts empty.");
        }
    }

    // A file whose values were repaired when read is copied aside as it was, before anything replaces it.
    private void KeepRepairedOriginal()
    {
        if (repairedOriginal == null)
            return;
        var aside = AsidePath();
        AtomicFile.WriteAllBytes(aside, repairedOriginal);
        Log.Warning("The saved questions as they were before their repair are kept in " + aside + ".");
        repairedOriginal = null;
    }
}
