using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainSingleReader : PlainValueReader<float>
{
    public override float Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value))
            return value;
        if (reader.TokenType == JsonTokenType.Null)
            return 0;
        context.WrongKind(ref reader, reader.TokenType == JsonTokenType.Number ? "a number within the range of float" : "a number");
        return 0;
    }

    public override float Empty(PlainReadContext context) => 0;
}
