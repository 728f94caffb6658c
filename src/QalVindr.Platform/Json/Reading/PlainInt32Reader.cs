using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt32Reader : PlainValueReader<int>
{
    public override int Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
            return value;
        if (reader.TokenType == JsonTokenType.Null)
            return 0;
        context.WrongKind(ref reader, reader.TokenType == JsonTokenType.Number ? "a whole number within the range of int" : "a number");
        return 0;
    }

    public override int Empty(PlainReadContext context) => 0;
}
