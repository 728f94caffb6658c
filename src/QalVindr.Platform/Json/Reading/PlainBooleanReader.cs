using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainBooleanReader : PlainValueReader<bool>
{
    public override bool Read(ref Utf8JsonReader reader, PlainReadContext context) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False or JsonTokenType.Null => false,
        _ => throw PlainPathError.WrongType("true or false", reader.TokenType),
    };

    public override bool Empty(PlainReadContext context) => false;
}
