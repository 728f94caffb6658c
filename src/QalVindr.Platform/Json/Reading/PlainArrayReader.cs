/*
 * Reads a JSON list into an exact-sized array. Items are read one by one on the calling thread or,
 * when the context carries a fan-out and the item type spreads, stepped over and read from their
 * slices into slots made beforehand. Null gives an empty array, as does a value of another kind
 * once WrongKind has noted it.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainArrayReader<TItem>(PlainValueReader<TItem> items) : PlainValueReader<TItem[]>
{
    public override TItem[] Read(ref Utf8JsonReader reader, PlainReadContext context)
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
            var spread = new TItem[slices.Count];
            // Slots may still be unfilled when the array is returned; PlainFanOut.TryRead waits
            // for the workers before it returns.
            fanOut.Read(slices, items, (i, item) => spread[i] = item);
            return spread;
        }
        if (!reader.Read())
            return [];
        if (reader.TokenType == JsonTokenType.EndArray)
            return [];

        // Items gather in a pooled buffer, so that only the exact-sized array is allocated.
        var buffer = ArrayPool<TItem>.Shared.Rent(16);
        int count = 0;
        try
        {
            do
            {
                // Rent may give more than asked, so the buffer's own length decides: a full one of
                // 16 is swapped for at least 32.
                if (count == buffer.Length)
                {
                    var larger = ArrayPool<TItem>.Shared.Rent(count * 2);
                    buffer.AsSpan(0, count).CopyTo(larger);
                    Return(buffer, count);
                    buffer = larger;
                }
                context.Enter(count);
                buffer[count] = items.Read(ref reader, context);
                context.Leave();
                count++;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray);
            return buffer.AsSpan(0, count).ToArray();
        }
        finally
        {
            Return(buffer, count);
        }
    }

    public override TItem[] Empty(PlainReadContext context) => [];

    private static void Return(TItem[] buffer, int count)
    {
        // References left in a pooled buffer would keep the items alive; only the first count
        // slots were written.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<TItem>())
            buffer.AsSpan(0, count).Clear();
        ArrayPool<TItem>.Shared.Return(buffer);
    }
}
