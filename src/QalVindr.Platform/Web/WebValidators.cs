namespace QalVindr.Platform.Web;

/// <summary>
/// What a server said identifies the version of a document it sent: its entity tag and its modification date,
/// each exactly as received, so they can be handed back in a conditional request.
/// </summary>
/// <param name="ETag">The "ETag" header, quotes and weak mark included; null when there was none.</param>
/// <param name="LastModified">The "Last-Modified" header as sent; null when there was none.</param>
public sealed record WebValidators(string? ETag, string? LastModified)
{
    /// <summary>True when the server sent neither, so the document cannot be revalidated.</summary>
    public bool IsEmpty => string.IsNullOrEmpty(ETag) && string.IsNullOrEmpty(LastModified);
}
