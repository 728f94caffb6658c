using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainListReader<TItem>(PlainValueReader<TItem> items) : PlainValueReader<List<TItem>>
{
    public override List<TItem> Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return [];
        if (reader.TokenType != JsonTokenType.StartArray)
            throw PlainPathError.WrongType("a list", reader.TokenType);
        var list = new List<TItem>();
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                list.Add(items.Read(ref reader, context));
        }
        catch (PlainPathError e) when (e.Within(list.Count))
        {
            throw;
        }
        return list;
    }

    public override List<TItem> Empty(PlainReadContext context) => [];
}
