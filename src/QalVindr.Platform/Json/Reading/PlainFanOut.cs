using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Unicode;

namespace QalVindr.Platform.Json.Reading;

/// <summary>
/// One read of a large document spread over the thread pool: the items of its lists are read on workers,
/// each from its own slice of the bytes, while the reader that walks the document only steps over them.
/// </summary>
/// <remarks>
/// The walk skips every item once, which both checks the JSON and finds where each item starts and ends; a
/// batch of small items is then read whole on a worker, and an item too big for a batch is walked the same way on
/// a worker of its own, so that the lists inside it are spread too. The bytes are checked to be UTF-8 in pieces
/// beside the walk. The read succeeds only when the document needed no repair, nothing threw and the bytes are
/// UTF-8; any other document is read again on one thread, which gives its exact repairs or error. Items are
/// written into their list's slots, which exist before any worker starts, so nothing waits but the caller, which
/// reads what the pool has not taken yet meanwhile.
/// </remarks>
internal sealed class PlainFanOut
{
    /// <summary>Smaller documents are read on one thread: handing work out would cost more than it saves.</summary>
    public const int MinDocumentBytes = 1 << 20;

    /// <summary>About how many bytes of small items a worker reads at once.</summary>
    public const int BatchBytes = 64 * 1024;

    private readonly ReadOnlyMemory<byte> document;
    private readonly int batchBytes;
    private readonly CountdownEvent outstanding = new(1);
    private readonly ConcurrentQueue<Action> pending = new();
    private volatile bool failed;

    private PlainFanOut(ReadOnlyMemory<byte> document, int batchBytes) => (this.document, this.batchBytes) = (document, batchBytes);

    /// <summary>
    /// Reads <paramref name="utf8"/> (no byte order mark) with <paramref name="values"/> spread over the thread pool;
    /// false when the document has to be read on one thread to be read as it should.
    /// </summary>
    /// <param name="batchBytes">About how many bytes of small items a worker reads at once; tests make it small.</param>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8, PlainValueReader<T> values, out T value, int batchBytes = BatchBytes)
    {
        var fanOut = new PlainFanOut(utf8, Math.Max(1, batchBytes));
        fanOut.CheckUtf8InPieces();
        value = default!;
        try
        {
            var reader = new Utf8JsonReader(utf8.Span, PlainJson.ReaderOptions);
            var context = new PlainReadContext(utf8.Length) { FanOut = fanOut };
            reader.Read();
            value = values.Read(ref reader, context);
            while (reader.Read())
            {
            }
            if (context.Repairs.Count > 0)
                fanOut.failed = true;
        }
#pragma warning disable CA1031 // Whatever went wrong here, the read on one thread reports it as it should.
        catch (Exception)
#pragma warning restore CA1031
        {
            fanOut.failed = true;
        }
        // Workers may still be reading the bytes; none of them may outlive the caller's hold on them. The caller
        // reads what no worker has taken yet, so the read ends even when the pool has no thread to spare.
        fanOut.outstanding.Signal();
        while (!fanOut.outstanding.IsSet)
        {
            if (!fanOut.RunOne())
                fanOut.outstanding.Wait(1);
        }
        fanOut.outstanding.Dispose();
        return !fanOut.failed;
    }

    // Work is queued here and a pool thread asked to take one piece; whichever thread takes a piece runs it.
    private void Queue(Action work)
    {
        outstanding.AddCount();
        pending.Enqueue(work);
        ThreadPool.UnsafeQueueUserWorkItem(static fanOut => fanOut.RunOne(), this, preferLocal: false);
    }

    private bool RunOne()
    {
        if (!pending.TryDequeue(out var work))
            return false;
        try
        {
            work();
        }
        finally
        {
            outstanding.Signal();
        }
        return true;
    }

    /// <summary>Whether the items of a list of <typeparamref name="TItem"/> are worth handing out: records and lists are, texts and numbers are not.</summary>
    public static bool Spreads<TItem>() => !typeof(TItem).IsValueType && typeof(TItem) != typeof(string);

    /// <summary>
    /// Steps over the items of the list whose start the reader stands on and tells where each lies in the
    /// document; the reader ends on the list's end.
    /// </summary>
    public static List<(int Start, int Length)> StepOver(ref Utf8JsonReader reader, PlainReadContext context)
    {
        var slices = new List<(int Start, int Length)>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var start = reader.TokenStartIndex;
            reader.Skip();
            slices.Add(((int)(context.Offset + start), (int)(reader.BytesConsumed - start)));
        }
        return slices;
    }

    /// <summary>
    /// Reads the items at <paramref name="slices"/> and hands each to <paramref name="store"/> with its index, on
    /// workers; a list too small to share is read here.
    /// </summary>
    public void Read<TItem>(List<(int Start, int Length)> slices, PlainValueReader<TItem> items, Action<int, TItem> store)
    {
        long total = 0;
        foreach (var slice in slices)
            total += slice.Length;
        if (total < 2 * batchBytes)
        {
            ReadBatch(slices, 0, slices.Count, items, store, spreadInside: false);
            return;
        }

        int first = 0;
        long batched = 0;
        for (int i = 0; i < slices.Count; i++)
        {
            if (slices[i].Length >= batchBytes)
            {
                Hand(slices, first, i, items, store, spreadInside: false);
                Hand(slices, i, i + 1, items, store, spreadInside: true);
                first = i + 1;
                batched = 0;
                continue;
            }
            batched += slices[i].Length;
            if (batched >= batchBytes)
            {
                Hand(slices, first, i + 1, items, store, spreadInside: false);
                first = i + 1;
                batched = 0;
            }
        }
        Hand(slices, first, slices.Count, items, store, spreadInside: false);
    }

    private void Hand<TItem>(List<(int Start, int Length)> slices, int from, int to, PlainValueReader<TItem> items, Action<int, TItem> store, bool spreadInside)
    {
        if (from == to || failed)
            return;
        Queue(() => ReadBatch(slices, from, to, items, store, spreadInside));
    }

    private void ReadBatch<TItem>(List<(int Start, int Length)> slices, int from, int to, PlainValueReader<TItem> items, Action<int, TItem> store, bool spreadInside)
    {
        try
        {
            long bytes = 0;
            for (int i = from; i < to; i++)
                bytes += slices[i].Length;
            var context = new PlainReadContext((int)Math.Min(bytes, int.MaxValue)) { FanOut = spreadInside ? this : null };
            for (int i = from; i < to && !failed; i++)
            {
                var (start, length) = slices[i];
                context.Offset = start;
                var reader = new Utf8JsonReader(document.Span.Slice(start, length), PlainJson.ReaderOptions);
                reader.Read();
                store(i, items.Read(ref reader, context));
            }
            if (context.Repairs.Count > 0)
                failed = true;
        }
#pragma warning disable CA1031 // As above: the read on one thread reports it.
        catch (Exception)
#pragma warning restore CA1031
        {
            failed = true;
        }
    }

    private void CheckUtf8InPieces()
    {
        var pieces = Math.Max(1, Math.Min(Environment.ProcessorCount, document.Length / batchBytes));
        int start = 0;
        for (int n = 1; n <= pieces; n++)
        {
            int end = n == pieces ? document.Length : (int)((long)document.Length * n / pieces);
            // A piece ends where a character starts, never inside one.
            while (end < document.Length && end > start && (document.Span[end] & 0xC0) == 0x80)
                end++;
            var (from, length) = (start, end - start);
            start = end;
            if (length == 0)
                continue;
            Queue(() =>
            {
                if (!Utf8.IsValid(document.Span.Slice(from, length)))
                    failed = true;
            });
        }
    }
}
