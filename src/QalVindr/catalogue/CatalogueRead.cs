namespace QalVindr.catalogue;

/// <summary>
/// What a worker made of catalogue bytes: the step that mounts the records it read, or why there are none.
/// </summary>
/// <param name="Mount">Makes the records the catalogue the app shows; runs on the main thread. Null when nothing was read.</param>
/// <param name="Reason">Why the document cannot be used; empty when it was read.</param>
/// <param name="Repairs">The values that had to be repaired, for the log.</param>
internal sealed record CatalogueRead(Action? Mount, string Reason, IReadOnlyList<string> Repairs)
{
    public bool WasRead => Mount != null;
}
