using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainDoubleReader : PlainValueReader<double>
{
    public override double Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetDouble(out var value) && double.IsFinite(value) ? value : throw PlainPathError.WrongNumber("a number within the range of double", ref reader);
        return reader.TokenType == JsonTokenType.Null ? 0 : throw PlainPathError.WrongType("a number", reader.TokenType);
    }

    public override double Empty(PlainReadContext context) => 0;
}
