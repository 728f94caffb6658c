namespace QalVindr.Platform.Json.Reading;

/// <summary>State of one read: the record types being filled, outermost first, that can contain themselves.</summary>
/// <remarks>
/// Only such types are tracked: an empty value of a type that cannot reach itself never meets an open one,
/// so the common case pays nothing. A stack, not a set, so that finishing an inner record of a type does not
/// close the outer one.
/// </remarks>
internal sealed class PlainReadContext
{
    private List<Type>? open;

    public bool IsOpen(Type type) => open != null && open.Contains(type);

    public void Open(Type type) => (open ??= []).Add(type);

    public void Close() => open!.RemoveAt(open.Count - 1);
}
