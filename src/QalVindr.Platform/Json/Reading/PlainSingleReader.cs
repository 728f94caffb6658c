using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainSingleReader : PlainValueReader<float>
{
    public override float Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetSingle(out var value) && float.IsFinite(value) ? value : throw PlainPathError.WrongNumber("a number within the range of float", ref reader);
        return reader.TokenType == JsonTokenType.Null ? 0 : throw PlainPathError.WrongType("a number", reader.TokenType);
    }

    public override float Empty(PlainReadContext context) => 0;
}
