using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace QalVindr.Platform.Json;

/// <summary>
/// Reads and writes plain records: classes with public instance fields of text, boolean, number, nested record,
/// <see cref="List{T}"/> or array type. Keys are the exact field names.
/// </summary>
/// <remarks>
/// Reading is tolerant of missing data (absent keys and JSON null give empty values, unknown keys are ignored)
/// and strict about wrong data (a value of the wrong JSON type is an error). No field is ever left null.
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

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 256 };

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="PlainJsonException"/> when it cannot.</summary>
    public static T Read<T>(string json) where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            throw new PlainJsonException($"Invalid JSON at line {line}, position {position}: {Reason(e)}", e);
        }
        using (document)
            return (T)ReadValue(document.RootElement, typeof(T), "$", [])!;
    }

    /// <summary>Like <see cref="Read{T}"/>, but answers false with the reason instead of throwing.</summary>
    public static bool TryRead<T>(string json, out T value, out string error) where T : new()
    {
        try
        {
            value = Read<T>(json);
            error = "";
            return true;
        }
        catch (PlainJsonException e)
        {
            value = (T)EmptyValue(typeof(T), [])!;
            error = e.Message;
            return false;
        }
        catch (ArgumentNullException)
        {
            value = (T)EmptyValue(typeof(T), [])!;
            error = "No JSON text was given.";
            return false;
        }
    }

    /// <summary>Writes <paramref name="value"/> as compact JSON, public fields in declaration order, nulls as empty values.</summary>
    public static string Write<T>(T value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            WriteValue(writer, value, typeof(T), "$", []);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static object? ReadValue(JsonElement element, Type type, string path, HashSet<Type> open)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return EmptyValue(type, open);
        if (type == typeof(string))
            return element.ValueKind == JsonValueKind.String ? element.GetString()! : throw WrongType(path, "a text", element);
        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(path, "true or false", element),
            };
        }
        if (IsNumber(type))
            return ReadNumber(element, type, path);
        if (type.IsArray)
        {
            var items = ReadItems(element, type.GetElementType()!, path, open);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (IsList(type))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(element, type.GetGenericArguments()[0], path, open))
                list.Add(item);
            return list;
        }
        return ReadRecord(element, type, path, open);
    }

    private static List<object?> ReadItems(JsonElement element, Type itemType, string path, HashSet<Type> open)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw WrongType(path, "a list", element);
        var items = new List<object?>(element.GetArrayLength());
        int index = 0;
        foreach (var item in element.EnumerateArray())
            items.Add(ReadValue(item, itemType, $"{path}[{index++}]", open));
        return items;
    }

    private static object ReadRecord(JsonElement element, Type type, string path, HashSet<Type> open)
    {
        CheckRecordType(type);
        if (element.ValueKind != JsonValueKind.Object)
            throw WrongType(path, "an object", element);
        var record = Activator.CreateInstance(type)!;
        open.Add(type);
        foreach (var field in FieldsOf(type))
        {
            object? value = null;
            // The last of repeated keys wins, as in most JSON readers.
            var found = false;
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == field.Name)
                {
                    value = ReadValue(property.Value, field.FieldType, path + "." + field.Name, open);
                    found = true;
                }
            }
            if (!found)
                value = field.GetValue(record) ?? EmptyValue(field.FieldType, open);
            field.SetValue(record, value ?? EmptyValue(field.FieldType, open));
        }
        open.Remove(type);
        return record;
    }

    private static object ReadNumber(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw WrongType(path, "a number", element);
        if (type == typeof(int))
            return element.TryGetInt32(out var i) ? i : throw WrongNumber(path, "a whole number within the range of int", element);
        if (type == typeof(long))
            return element.TryGetInt64(out var l) ? l : throw WrongNumber(path, "a whole number within the range of long", element);
        if (type == typeof(float))
        {
            var f = element.GetSingle();
            return float.IsFinite(f) ? f : throw WrongNumber(path, "a number within the range of float", element);
        }
        var d = element.GetDouble();
        return double.IsFinite(d) ? d : throw WrongNumber(path, "a number within the range of double", element);
    }

    /// <summary>The value an absent key reads as: empty text, false, 0, an empty list or array, a record of empty fields.</summary>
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

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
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

    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double);

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static void CheckRecordType(Type type)
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) == null)
            throw new PlainJsonException($"{type.Name} is not a plain record: it needs to be a class with a public parameterless constructor.");
    }

    private static PlainJsonException WrongType(string path, string expected, JsonElement found) =>
        new($"{path} should be {expected}, but the JSON holds {Describe(found)}.");

    private static PlainJsonException WrongNumber(string path, string expected, JsonElement found) =>
        new($"{path} should be {expected}, but the JSON holds {found.GetRawText()}.");

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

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
