namespace QalVindr.Platform.Web;

/// <summary>Limits of one web download, and how it names itself to the server.</summary>
public sealed record WebDownloadOptions
{
    /// <summary>The largest body accepted; a larger one ends the download with an error. 64 MiB by default.</summary>
    public long MaxBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>How long the download may go without any progress before it ends with an error. 30 s by default.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long the whole download may take, redirects included, however steadily data arrives; past it the
    /// download ends with an error. 120 s by default.
    /// </summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>
    /// How many downloads with this limit may talk to one host (name and port) at once; the others wait their turn,
    /// and their stall timeout and deadline start only once their turn comes. 0, the default, for no limit.
    /// </summary>
    public int MaxPerHost { get; init; }

    /// <summary>The User-Agent header, such as "Name/1.2.3"; none when null.</summary>
    public string? UserAgent { get; init; }
}
