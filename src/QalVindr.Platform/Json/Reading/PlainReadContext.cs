namespace QalVindr.Platform.Json.Reading;

/// <summary>State of one read: the record types being filled that can contain themselves.</summary>
/// <remarks>
/// Only such types are tracked: an empty value of a type that cannot reach itself never meets an open one,
/// so the common case pays nothing.
/// </remarks>
internal sealed class PlainReadContext
{
    private HashSet<Type>? open;

    public bool IsOpen(Type type) => open != null && open.Contains(type);

    public void Open(Type type) => (open ??= []).Add(type);

    public void Close(Type type) => open?.Remove(type);
}
