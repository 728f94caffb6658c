using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using QalVindr.Platform.Json.Reading;

namespace QalVindr.Platform.Json;

/// <summary>
/// Reads and writes plain records: classes with public instance fields of text, boolean, number, nested record,
/// <see cref="List{T}"/> or array type. Keys are the exact field names.
/// </summary>
/// <remarks>
/// Reading is tolerant of missing data (absent keys and JSON null give empty values, unknown keys are ignored)
/// and repairs wrong data where it stands: a number where a text belongs reads as its digits, any other value of
/// the wrong kind reads as the field's empty value, and each repair is reported with its path. Invalid JSON, and
/// text that cannot be text (invalid UTF-8, a lone surrogate), fail the read. No field is ever left null.
/// Writing is compact, in declaration order, with non-ASCII text written as is.
/// </remarks>
public static class PlainJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    // The reader only checks the nesting of the JSON text; how deep read values may go is the read context's
    // own limit, so a value under an unknown key is skipped however deep it goes.
    internal static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = int.MaxValue };

    // ---- Reading ----

    /// <summary>How a repair for a key given twice in one object ends, after the key's path.</summary>
    public const string RepeatedKeyRepair = "is given more than once; the last one is kept.";

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="PlainJsonException"/> when it cannot.</summary>
    public static T Read<T>(string json) where T : new() => Read<T>(json, out _);

    /// <summary>
    /// Reads <paramref name="json"/> as a <typeparamref name="T"/> and tells which values had to be repaired
    /// (<paramref name="repairs"/>); throws <see cref="PlainJsonException"/> when it cannot, also for text that
    /// holds a lone surrogate, which has no UTF-8 form.
    /// </summary>
    public static T Read<T>(string json, out IReadOnlyList<string> repairs) where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        int length;
        try
        {
            length = StrictUtf8.GetByteCount(json);
        }
        catch (EncoderFallbackException)
        {
            throw new PlainJsonException(NotText);
        }
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            return ReadUtf8<T>(buffer.AsSpan(0, StrictUtf8.GetBytes(json, buffer)), out repairs);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads UTF-8 JSON (as downloaded or read from a file, with or without a byte order mark) as a
    /// <typeparamref name="T"/>; throws <see cref="PlainJsonException"/> when it cannot, also when the bytes are not UTF-8.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8) where T : new() => Read<T>(utf8, out _);

    /// <summary>Like <see cref="Read{T}(ReadOnlySpan{byte})"/>, and tells which values had to be repaired.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, out IReadOnlyList<string> repairs) where T : new()
    {
        if (!Utf8.IsValid(utf8))
            throw new PlainJsonException("The JSON text is not valid UTF-8.");
        if (utf8.StartsWith(Utf8ByteOrderMark))
            utf8 = utf8[Utf8ByteOrderMark.Length..];
        return ReadUtf8<T>(utf8, out repairs);
    }

    /// <summary>Like <see cref="Read{T}(string)"/>, but answers false with the reason instead of throwing.</summary>
    public static bool TryRead<T>(string json, out T value, out string error) where T : new() =>
        TryRead(json, out value, out error, out _);

    /// <summary>
    /// Like <see cref="Read{T}(string, out IReadOnlyList{string})"/>, but answers false with the reason instead of throwing.
    /// </summary>
    public static bool TryRead<T>(string json, out T value, out string error, out IReadOnlyList<string> repairs) where T : new()
    {
        repairs = [];
        if (json == null)
        {
            value = EmptyOf<T>();
            error = "No JSON text was given.";
            return false;
        }
        try
        {
            value = Read<T>(json, out repairs);
            error = "";
            return true;
        }
        catch (PlainJsonException e)
        {
            value = EmptyOf<T>();
            error = e.Message;
            return false;
        }
    }

    /// <summary>Like <see cref="Read{T}(ReadOnlySpan{byte})"/>, but answers false with the reason instead of throwing.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T value, out string error) where T : new() =>
        TryRead(utf8, out value, out error, out _);

    /// <summary>
    /// Like <see cref="Read{T}(ReadOnlySpan{byte}, out IReadOnlyList{string})"/>, but answers false with the reason instead of throwing.
    /// </summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T value, out string error, out IReadOnlyList<string> repairs) where T : new()
    {
        try
        {
            value = Read<T>(utf8, out repairs);
            error = "";
            return true;
        }
        catch (PlainJsonException e)
        {
            value = EmptyOf<T>();
            error = e.Message;
            repairs = [];
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="TryRead{T}(ReadOnlySpan{byte}, out T, out string, out IReadOnlyList{string})"/>, with the same
    /// result, but a large document is read on several threads; the caller waits for all of them.
    /// </summary>
    /// <remarks>A document that needs repairs, or cannot be read, is read again on the calling thread, for its exact repairs or error.</remarks>
    public static bool TryReadSpread<T>(ReadOnlyMemory<byte> utf8, out T value, out string error, out IReadOnlyList<string> repairs) where T : new()
    {
        var bytes = utf8.Span.StartsWith(Utf8ByteOrderMark) ? utf8[Utf8ByteOrderMark.Length..] : utf8;
        if (bytes.Length >= PlainFanOut.MinDocumentBytes && Environment.ProcessorCount > 1
            && !PlainReaderBuilder.ReachesSelfContaining(typeof(T))
            && PlainFanOut.TryRead(bytes, PlainReaderBuilder.For<T>(), out value))
        {
            error = "";
            repairs = [];
            return true;
        }
        return TryRead(utf8.Span, out value, out error, out repairs);
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private const string NotText = "The JSON text holds a character that is not text (a lone surrogate).";

    private static T EmptyOf<T>() => PlainReaderBuilder.For<T>().Empty(new PlainReadContext());

    /// <summary>
    /// One forward pass over the bytes, filling records as their keys go by. A value of the wrong kind is
    /// repaired where it stands (see <see cref="PlainReadContext"/>); only invalid JSON, text that is not text
    /// and a root of the wrong kind fail the whole read.
    /// </summary>
    private static T ReadUtf8<T>(ReadOnlySpan<byte> utf8, out IReadOnlyList<string> repairs)
    {
        var values = PlainReaderBuilder.For<T>();
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var context = new PlainReadContext(utf8.Length);
        try
        {
            reader.Read();
            var value = values.Read(ref reader, context);
            while (reader.Read())
            {
                // Nothing may follow the value; the reader throws on anything but white space.
            }
            repairs = context.Repairs;
            return value;
        }
        catch (JsonException e)
        {
            throw InvalidJson(e);
        }
        catch (InvalidOperationException)
        {
            // The reader decodes a key or text only when it is needed; an escape such as \ud800 alone fails there.
            EnsureValidToEnd(ref reader);
            throw new PlainJsonException(NotText);
        }
        catch (PlainJsonException)
        {
            // Invalid JSON further on is the error to report, as it would be for a text read whole first.
            EnsureValidToEnd(ref reader);
            throw;
        }
    }

    private static void EnsureValidToEnd(ref Utf8JsonReader reader)
    {
        try
        {
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            throw InvalidJson(e);
        }
    }

    private static PlainJsonException InvalidJson(JsonException e)
    {
        var line = (e.LineNumber ?? 0) + 1;
        var position = (e.BytePositionInLine ?? 0) + 1;
        return new PlainJsonException($"Invalid JSON at line {line}, position {position}: {Reason(e)}", e);
    }

    // ---- Writing ----

    /// <summary>Writes <paramref name="value"/> as compact JSON, public fields in declaration order, nulls as empty values.</summary>
    public static string Write<T>(T value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            WriteValue(writer, value, typeof(T), "$", []);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The value an absent key reads as: empty text, false, 0, an empty list or array, a record of empty fields.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static object? EmptyValue(Type type, HashSet<Type> open)
    {
        if (type == typeof(string))
            return "";
        if (type.IsValueType)
            return Activator.CreateInstance(type);
        if (type.IsArray)
            return Array.CreateInstance(type.GetElementType()!, 0);
        if (IsList(type))
            return Activator.CreateInstance(type);
        CheckRecordType(type);
        // A record that contains itself cannot be filled without end; the inner one stays null.
        if (open.Contains(type))
            return null;
        var record = Activator.CreateInstance(type)!;
        open.Add(type);
        foreach (var field in FieldsOf(type))
            if (field.GetValue(record) == null)
                field.SetValue(record, EmptyValue(field.FieldType, open));
        open.Remove(type);
        return record;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type, string path, HashSet<Type> open)
    {
        if (value != null)
            type = value.GetType();
        else if (type != typeof(string) && !type.IsArray && !IsList(type) && !type.IsValueType)
        {
            // A null record is written as a record of empty fields, unless it would contain itself.
            value = EmptyValue(type, open);
            if (value == null)
            {
                writer.WriteNullValue();
                return;
            }
        }

        switch (value)
        {
            case null when type == typeof(string):
                writer.WriteStringValue("");
                return;
            case null:
                writer.WriteStartArray();
                writer.WriteEndArray();
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case int i:
                writer.WriteNumberValue(i);
                return;
            case long l:
                writer.WriteNumberValue(l);
                return;
            case float f:
                writer.WriteNumberValue(float.IsFinite(f) ? f : throw new PlainJsonException($"{path} holds {f.ToString(CultureInfo.InvariantCulture)}, which JSON cannot hold."));
                return;
            case double d:
                writer.WriteNumberValue(double.IsFinite(d) ? d : throw new PlainJsonException($"{path} holds {d.ToString(CultureInfo.InvariantCulture)}, which JSON cannot hold."));
                return;
            case IList list when type.IsArray || IsList(type):
                {
                    var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                    writer.WriteStartArray();
                    for (int n = 0; n < list.Count; n++)
                        WriteValue(writer, list[n], itemType, $"{path}[{n}]", open);
                    writer.WriteEndArray();
                    return;
                }
        }

        CheckRecordType(type);
        if (!open.Add(type))
            throw new PlainJsonException($"{path} holds a record of type {type.Name} inside itself; plain records cannot be nested in themselves.");
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), field.FieldType, path + "." + field.Name, open);
        }
        writer.WriteEndObject();
        open.Remove(type);
    }

    // ---- Record types ----

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    internal static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .OrderBy(f => InheritanceDepth(f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)]);

    /// <summary>Base-class fields come first, as they are declared first.</summary>
    private static int InheritanceDepth(Type t)
    {
        int depth = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType)
            depth++;
        return depth;
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static void CheckRecordType(Type type)
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) == null)
            throw new PlainJsonException($"{type.Name} is not a plain record: it needs to be a class with a public parameterless constructor.");
    }

    private static string Reason(JsonException e)
    {
        // The reader's message repeats the position after the reason ("... LineNumber: 0 | BytePositionInLine: 5.").
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}
