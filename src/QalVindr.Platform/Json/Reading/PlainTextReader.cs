/*
 * Turns one JSON token into a string: strings are read through the context, while null, like an
 * absent key, quietly gives empty text.
 */
using System.Text;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainTextReader : PlainValueReader<string>
{
    public override string Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return context.Text(ref reader);
            case JsonTokenType.Null:
                return "";
            case JsonTokenType.Number:
                // A page or an id written as a number means its digits; they are kept as written.
                var digits = Encoding.UTF8.GetString(reader.ValueSpan);
                // The raw token is kept, not a parsed number, so 1.50 gives "1.50", not "1.5".
                context.Converted("is the number " + digits + " where a text belongs; it reads as the text \"" + digits + "\"");
                return digits;
            // Booleans, objects and arrays end here: reported, unlike null, then read as empty.
            default:
                context.WrongKind(ref reader, "a text");
                return "";
        }
    }

    public override string Empty(PlainReadContext context) => "";
}
