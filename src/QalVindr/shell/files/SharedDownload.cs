
namespace QalVindr.shell.files;

/// <summary>
/// A download into a folder that every requester of the same file watches: it runs once, however many ask
/// for it while it is under way, and tells them all how it ended.
/// </summary>
public sealed class SharedDownload
{
    private readonly Func<byte[], BodyRefusal?>? bodyCheck;

    internal SharedDownload(string targetPath, Func<byte[], BodyRefusal?>? bodyCheck)
    {
        TargetPath = targetPath;
        this.bodyCheck = bodyCheck;
    }

    /// <summary>The full path the file is stored under.</summary>
    public string TargetPath { get; }

    /// <summary>True once the download has ended, stored or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the file was not stored, in words for the user; null while running and after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the download failed because the network or its server could not be reached.</summary>
    public bool Offline { get; private set; }

    /// <summary>Whether the body is checked before it is stored.</summary>
    internal bool ChecksBody => bodyCheck != null;

    /// <summary>Why <paramref name="body"/> must not be stored, or null when it may be; runs on a worker.</summary>
    internal Task<BodyRefusal?> RefuseOnWorker(byte[] body) =>
        bodyCheck == null ? Task.FromResult<BodyRefusal?>(null) : Task.Run(() => bodyCheck(body));

    internal void Fail(string error, bool offline = false)
    {
        if (Error != null)
            return;
        Error = error;
        Offline = offline;
    }

    internal void End() => IsDone = true;
}
