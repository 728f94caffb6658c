using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainDoubleReader : PlainValueReader<double>
{
    public override double Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value))
            return value;
        if (reader.TokenType == JsonTokenType.Null)
            return 0;
        context.WrongKind(ref reader, reader.TokenType == JsonTokenType.Number ? "a number within the range of double" : "a number");
        return 0;
    }

    public override double Empty(PlainReadContext context) => 0;
}
