namespace QalVindr.catalogue;

/// <summary>
/// What is kept beside the stored catalogue: the address it came from, the server's validators for it, and its
/// length and SHA-256 (so a copy that was damaged or replaced behind our back is never taken for current), and when it was kept.
/// The writer emits the fields in this order.
/// </summary>
// Lower-camel fields on purpose: they are the stored file's keys (exempt from .NET naming in .editorconfig).
public sealed class CatalogueCacheEntry
{
    public string address = "";
    public string etag = "";
    public string lastModified = "";
    public long length;
    public string sha256 = "";

    /// <summary>When the copy was kept, UTC in the round-trip format; empty in copies kept before it was recorded.</summary>
    public string savedAt = "";
}
