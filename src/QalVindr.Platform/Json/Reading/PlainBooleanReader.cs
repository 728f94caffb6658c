/*
 * Reads true and false as they stand and null as false. Any other kind goes to WrongKind, which
 * notes a repair, or throws at the document's root.
 */
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainBooleanReader : PlainValueReader<bool>
{
    public override bool Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False or JsonTokenType.Null:
                return false;
            default:
                context.WrongKind(ref reader, "true or false");
                return false;
        }
    }

    public override bool Empty(PlainReadContext context) => false;
}
