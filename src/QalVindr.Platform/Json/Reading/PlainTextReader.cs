using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainTextReader : PlainValueReader<string>
{
    public override string Read(ref Utf8JsonReader reader, PlainReadContext context) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => "",
        _ => throw PlainPathError.WrongType("a text", reader.TokenType),
    };

    public override string Empty(PlainReadContext context) => "";
}
