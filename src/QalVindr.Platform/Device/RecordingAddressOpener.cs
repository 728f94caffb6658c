namespace QalVindr.Platform.Device;

/// <summary>An address opener that starts nothing: it keeps the addresses it was asked to open.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> opened = [];

    /// <summary>What <see cref="Open"/> answers; true by default, as when the system took the address.</summary>
    public bool Answer { get; set; } = true;

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (opened)
                return [.. opened];
        }
    }

    public bool Open(string address)
    {
        lock (opened)
            opened.Add(address);
        return Answer;
    }

    /// <summary>The folders asked for, in order.</summary>
    public IReadOnlyList<string> OpenedFolders
    {
        get
        {
            lock (opened)
                return [.. folders];
        }
    }

    private readonly List<string> folders = [];

    public bool OpenFolder(string path)
    {
        lock (opened)
            folders.Add(path);
        return Answer;
    }
}
