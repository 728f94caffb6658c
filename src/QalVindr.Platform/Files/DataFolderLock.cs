namespace QalVindr.Platform.Files;

/// <summary>
/// An exclusive lock on a lock file in a data folder, held for as long as this object lives, so that one process at a
/// time keeps its records, log and settings there. The system releases the lock when the process ends however it
/// ends, so a crash leaves no stale lock behind.
/// </summary>
/// <remarks>
/// On Linux and macOS the runtime takes an advisory <c>flock</c> for a file opened without sharing; on Windows the
/// file cannot be opened a second time. Either way a second open from any process fails while the first is held.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null when another process holds it. Other failures (a folder
    /// that cannot be written) throw, as any other use of the folder would.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id, for a person who wonders who holds it; the lock itself is the flock.
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(id);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    // A sharing or lock violation is another holder; anything else (no space, no right to write) is not.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11 || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    /// <summary>The file a second start leaves beside the lock to ask the holder to bring its window to the front.</summary>
    public const string RaiseFileName = "instance.raise";

    /// <summary>Asks the process that holds <paramref name="folder"/> to show its window; false when the request could not be left.</summary>
    public static bool RequestRaise(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, RaiseFileName), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True, once, when a second start asked for the window since the last call; the request is taken away.</summary>
    public bool TakeRaiseRequest()
    {
        var request = Path.Combine(Path.GetDirectoryName(stream.Name)!, RaiseFileName);
        if (!File.Exists(request))
            return false;
        try
        {
            File.Delete(request);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Asked again at the next look; the window is raised each time, which does no harm.
        }
        return true;
    }

    public void Dispose() => stream.Dispose();
}
