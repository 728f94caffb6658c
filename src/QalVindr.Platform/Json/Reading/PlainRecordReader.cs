using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>
/// Reads a record's object key by key, matching keys on their UTF-8 bytes; the last of repeated keys wins, and the
/// repetition is a repair, since the earlier values are lost. Unknown keys are skipped at any depth without being built.
/// </summary>
internal sealed class PlainRecordReader<T> : PlainValueReader<T> where T : class
{
    private readonly Func<T> create;
    private readonly PlainFieldBinding<T>[] fields;

    // Whether a T can contain a T; only then is it tracked while it is being filled.
    private readonly bool canContainItself;

    [UnconditionalSuppressMessage("Trimming", "IL2087", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    public PlainRecordReader(PlainReaderBuilder builder)
    {
        // Registered before its fields are bound, so that a field of this very type finds it.
        builder.Register(typeof(T), this);
        create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
        canContainItself = PlainReaderBuilder.CanContainItself(typeof(T));
        fields = [.. PlainJson.FieldsOf(typeof(T)).Select(f => builder.Bind<T>(f))];
    }

    public override T Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return Empty(context);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            context.WrongKind(ref reader, "an object");
            return Empty(context);
        }

        var record = create();
        if (canContainItself)
            context.Open(typeof(T));
        // Keys seen, one bit per field; records of more than 64 fields use a list.
        ulong seen = 0;
        bool[]? seenMany = fields.Length > 64 ? new bool[fields.Length] : null;
        int current = -1;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = Find(ref reader, current + 1);
            reader.Read();
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            current = index;
            var repeated = seenMany != null ? seenMany[index] : (seen & (1UL << index)) != 0;
            context.Enter(fields[index].Name);
            if (repeated)
                context.Repeated();
            fields[index].Read(record, ref reader, context);
            context.Leave();
            if (seenMany != null)
                seenMany[index] = true;
            else
                seen |= 1UL << index;
        }

        for (int i = 0; i < fields.Length; i++)
        {
            var wasSeen = seenMany != null ? seenMany[i] : (seen & (1UL << i)) != 0;
            if (!wasSeen && fields[i].CanBeNull)
                fields[i].FillIfNull(record, context);
        }
        if (canContainItself)
            context.Close();
        return record;
    }

    public override T Empty(PlainReadContext context)
    {
        // A record that contains itself cannot be filled without end; the inner one stays null.
        if (canContainItself && context.IsOpen(typeof(T)))
            return null!;
        var record = create();
        if (canContainItself)
            context.Open(typeof(T));
        foreach (var field in fields)
            if (field.CanBeNull)
                field.FillIfNull(record, context);
        if (canContainItself)
            context.Close();
        return record;
    }

    /// <summary>The field of the key the reader stands on, or -1; keys usually come in field order, so the next one is tried first.</summary>
    private int Find(ref Utf8JsonReader reader, int next)
    {
        if (reader.ValueIsEscaped)
            return FindEscaped(ref reader);
        var name = reader.ValueSpan;
        if (next < fields.Length && name.SequenceEqual(fields[next].Utf8Name))
            return next;
        return IndexOf(name);
    }

    private int FindEscaped(ref Utf8JsonReader reader)
    {
        var length = reader.ValueSpan.Length;
        Span<byte> name = length <= 256 ? stackalloc byte[length] : new byte[length];
        return IndexOf(name[..reader.CopyString(name)]);
    }

    private int IndexOf(ReadOnlySpan<byte> name)
    {
        for (int i = 0; i < fields.Length; i++)
            if (name.SequenceEqual(fields[i].Utf8Name))
                return i;
        return -1;
    }
}
