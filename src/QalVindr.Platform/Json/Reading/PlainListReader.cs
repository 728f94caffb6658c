/*
 * Reads a JSON list into a List, adding items in turn or, under a fan-out, having them read from
 * their slices into slots that already exist. Null and values of the wrong kind give an empty
 * list.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainListReader<TItem>(PlainValueReader<TItem> items) : PlainValueReader<List<TItem>>
{
    public override List<TItem> Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return [];
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            context.WrongKind(ref reader, "a list");
            return [];
        }
        if (context.FanOut is { } fanOut && PlainFanOut.Spreads<TItem>())
        {
            var slices = PlainFanOut.StepOver(ref reader, context);
            var spread = new List<TItem>(slices.Count);
            // The full count is set first, so that workers can write by index in any order; the
            // list must not be resized while they do.
            CollectionsMarshal.SetCount(spread, slices.Count);
            fanOut.Read(slices, items, (i, item) => CollectionsMarshal.AsSpan(spread)[i] = item);
            return spread;
        }
        var list = new List<TItem>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count before Add is the coming item's index, which a repair inside it shows in
            // its path.
            context.Enter(list.Count);
            list.Add(items.Read(ref reader, context));
            context.Leave();
        }
        return list;
    }

    public override List<TItem> Empty(PlainReadContext context) => [];
}
