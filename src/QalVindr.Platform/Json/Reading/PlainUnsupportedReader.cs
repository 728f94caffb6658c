using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>A field type that is not a plain value; the error is raised only when a value of it is actually needed.</summary>
internal sealed class PlainUnsupportedReader<T>(string message) : PlainValueReader<T>
{
    public override T Read(ref Utf8JsonReader reader, PlainReadContext context) =>
        reader.TokenType == JsonTokenType.Null ? Empty(context) : throw new PlainJsonException(message);

    public override T Empty(PlainReadContext context) =>
        typeof(T).IsValueType ? default! : throw new PlainJsonException(message);
}
