using System.Text;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>One public field of a record: its key as UTF-8 bytes and a typed way to fill it.</summary>
internal abstract class PlainFieldBinding<TRecord>(string name)
{
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

    /// <summary>The field's name, its step in a path.</summary>
    public string Name { get; } = name;

    /// <summary>False for value types, which are never null and need no filling in.</summary>
    public abstract bool CanBeNull { get; }

    public abstract void Read(TRecord record, ref Utf8JsonReader reader, PlainReadContext context);

    /// <summary>Gives a field its empty value when it is null (its key was absent and it starts null).</summary>
    public abstract void FillIfNull(TRecord record, PlainReadContext context);
}
