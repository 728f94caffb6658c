using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt32Reader : PlainValueReader<int>
{
    public override int Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetInt32(out var value) ? value : throw PlainPathError.WrongNumber("a whole number within the range of int", ref reader);
        return reader.TokenType == JsonTokenType.Null ? 0 : throw PlainPathError.WrongType("a number", reader.TokenType);
    }

    public override int Empty(PlainReadContext context) => 0;
}
