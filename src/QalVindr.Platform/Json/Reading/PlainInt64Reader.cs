using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt64Reader : PlainValueReader<long>
{
    public override long Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var value))
            return value;
        if (reader.TokenType == JsonTokenType.Null)
            return 0;
        context.WrongKind(ref reader, reader.TokenType == JsonTokenType.Number ? "a whole number within the range of long" : "a number");
        return 0;
    }

    public override long Empty(PlainReadContext context) => 0;
}
