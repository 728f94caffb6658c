using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt64Reader : PlainValueReader<long>
{
    public override long Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetInt64(out var value) ? value : throw PlainPathError.WrongNumber("a whole number within the range of long", ref reader);
        return reader.TokenType == JsonTokenType.Null ? 0 : throw PlainPathError.WrongType("a number", reader.TokenType);
    }

    public override long Empty(PlainReadContext context) => 0;
}
