using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>Reads one value of <typeparamref name="T"/> from the token the reader stands on, in a single forward pass.</summary>
internal abstract class PlainValueReader<T>
{
    /// <summary>Reads the value at the current token; on return the reader stands on the value's last token.</summary>
    public abstract T Read(ref Utf8JsonReader reader, PlainReadContext context);

    /// <summary>The value an absent key or JSON null reads as; null only for a record already being filled further out.</summary>
    public abstract T Empty(PlainReadContext context);
}
