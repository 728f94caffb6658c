/*
 * Compares PlainJson with a second reading built on JsonDocument, using CsCheck to generate the
 * input. Key, Scalar, Value, Array and Object combine into Document, whose texts go to TryRead and
 * to ReferenceRead; both results are turned into text by PlainJson.Write and compared. The other
 * tests pass damaged bytes, through Mutate, or raw random text, and require just that nothing
 * throws and that fields are not left null.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using QalVindr.Platform.Json;
using static QalVindr.Platform.Tests.Json.PlainJsonTests;

namespace QalVindr.Platform.Tests.Json;

/// <summary>
/// Random documents shaped like <see cref="Sample"/> (its keys, values of every kind, repeats, unknown keys,
/// escapes) and mutations of them: the reader never throws, and on every valid document it answers what a
/// reference reading gives, which walks the parsed document into the same record by the reader's rules.
/// </summary>
public class PlainJsonPropertyTests
{
    private static readonly Gen<string> Key = Gen.OneOf(
        "name", "flag", "count", "big", "ratio", "inner", "ïtens", "tags", "lines", "id", "weight",
        "n\\u0061me", "\\u00efte\\u006es", "Name", "unknown", "\\ud800");

    private static readonly Gen<string> Text = Gen.String[Gen.Char["aZ09 \"\\/\n\tçã€😀"], 0, 6]
        .Select(s => JsonSerializer.Serialize(s));

    /// <summary>
    /// The fixed values sit at the edges: 3000000000 is too big for an int, 9223372036854775808 is
    /// one past the largest long, 1e40 is too big for a float and 1e400 for a double.
    /// </summary>
    private static readonly Gen<string> Scalar = Gen.OneOf(
        Gen.OneOf("null", "true", "false", "0", "-0", "1.50", "-7", "2.5e3", "3000000000", "9223372036854775808",
            "1e40", "1e400", "\"\"", "\"x\"", "\"\\u00e7\"", "\"\\ud83d\\ude00\"", "\"\\ud800\"", "\"\\n\""),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Text);

    /// <summary>
    /// Depth drops by one with each nested object or array, so the recursion ends in scalars. The
    /// weights favour scalars 4 to 2 to 1.
    /// </summary>
    private static Gen<string> Value(int depth) => depth == 0
        ? Scalar
        : Gen.Frequency((4, Scalar), (2, Object(depth - 1)), (1, Array(depth - 1)));

    private static Gen<string> Array(int depth) =>
        Value(depth).Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");

    /// <summary>
    /// Keys are drawn independently, so the same key can occur twice in one object, sometimes in
    /// two spellings.
    /// </summary>
    private static Gen<string> Object(int depth) =>
        Gen.Select(Key, Value(depth)).Array[0, 6]
            .Select(members => "{" + string.Join(",", members.Select(m => "\"" + m.Item1 + "\":" + m.Item2)) + "}");

    /// <summary>Documents whose root is mostly an object, sometimes something else.</summary>
    private static readonly Gen<string> Document = Gen.Frequency((9, Object(3)), (1, Value(2)));

    [Fact]
    public void Every_valid_document_reads_as_the_reference_reading_gives()
    {
        Document.Sample(json =>
        {
            // Null means that the reference could not read the document; the reader must then fail
            // as well.
            var expected = ReferenceRead(json);
            var read = PlainJson.TryRead<Sample>(Encoding.UTF8.GetBytes(json), out var value, out var error);
            Assert.True(expected != null == read, $"{json}: reference {(expected != null ? "read it" : "failed")}, reader {(read ? "read it" : "failed: " + error)}");
            if (read)
                Assert.Equal(expected, PlainJson.Write(value));
            // The byte and text overloads must agree on success and on the value, even when both
            // fail.
            Assert.Equal(read, PlainJson.TryRead<Sample>(json, out var fromText, out _));
            Assert.Equal(PlainJson.Write(value), PlainJson.Write(fromText));
        }, iter: 3000);
    }

    [Fact]
    public void Mutated_documents_and_random_bytes_never_make_the_reader_throw()
    {
        var mutated = Gen.Select(Document, Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Byte)
            .Select(t => Mutate(Encoding.UTF8.GetBytes(t.Item1), t.Item2, t.Item3, t.Item4));
        // About four inputs in five are near-valid documents, which get deeper into the reader
        // than pure noise does.
        var bytes = Gen.Frequency((4, mutated), (1, Gen.Byte.Array[0, 64]));

        bytes.Sample(input =>
        {
            PlainJson.TryRead<Sample>(input, out var value, out _, out _);
            // Holds after a failed read too: callers get a record whose list is never null.
            Assert.NotNull(value.ïtens);
            PlainJson.TryRead<Node>(input, out _, out _);
            // GetString turns invalid bytes into replacement characters, so the text overload sees
            // a different input from the byte overload.
            PlainJson.TryRead<Sample>(Encoding.UTF8.GetString(input), out _, out _);
        }, iter: 5000);
    }

    [Fact]
    public void Random_text_with_lone_surrogates_never_makes_the_reader_throw() =>
        Gen.String[Gen.Char, 0, 40].Select(s => "{\"name\":\"" + s + "\",\"lines\":[\"" + s + "\"]}").Sample(json =>
        {
            // The random text is pasted in unescaped, so quotes, backslashes and control
            // characters can also break the document.
            PlainJson.TryRead<Sample>(json, out var value, out _);
            Assert.NotNull(value.name);
        }, iter: 2000);

    // Flips, drops or inserts one byte, or cuts the document short.
    private static byte[] Mutate(byte[] input, int kind, int where, byte b)
    {
        // An empty input has no position to change, and the remainder below would divide by zero.
        if (input.Length == 0)
            return [b];
        int at = where % input.Length;
        // With 1, 2, 3 as input, position 1 and byte 9, the kinds give 1, 9, 3, then 1, 3, then 1,
        // 9, 2, 3, and finally 1 alone.
        return kind switch
        {
            0 => [.. input[..at], b, .. input[(at + 1)..]],
            1 => [.. input[..at], .. input[(at + 1)..]],
            2 => [.. input[..at], b, .. input[at..]],
            _ => input[..at],
        };
    }

    /// <summary>The document walked into a <see cref="Sample"/>, written compactly; none when it cannot be read.</summary>
    private static string? ReferenceRead(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
            var root = document.RootElement;
            // A root of null is read as an empty record, while any other root that is not an
            // object counts as unreadable.
            if (root.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
                return null;
            return PlainJson.Write((Sample)ReferenceValue(root, typeof(Sample)));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // JsonDocument accepts an escaped lone surrogate when parsing and throws
            // InvalidOperationException once that name or text is fetched, so such a document
            // counts as unreadable too.
            return null;
        }
    }

    // The reader's rules, one kind at a time: null and the wrong kind give the empty value, a number where a
    // text belongs gives its digits, unknown keys are ignored and the last of repeated keys wins.
    private static object ReferenceValue(JsonElement e, Type type)
    {
        var kind = e.ValueKind;
        if (type == typeof(string))
            return kind == JsonValueKind.String ? e.GetString()! : kind == JsonValueKind.Number ? e.GetRawText() : "";
        if (type == typeof(bool))
            return kind == JsonValueKind.True;
        // A number that does not fit gives 0 instead of being cut: 3000000000 and 1.50 both read
        // as 0 here.
        if (type == typeof(int))
            return kind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : 0;
        if (type == typeof(long))
            return kind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : 0L;
        // Parsing 1e400 can succeed with infinity, so the finite check is what turns it into 0.
        if (type == typeof(double))
            return kind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? d : 0d;
        if (type == typeof(float))
            return kind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : 0f;
        if (type.IsArray || type.IsGenericType)
        {
            var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = kind == JsonValueKind.Array ? e.EnumerateArray().Select(item => ReferenceValue(item, itemType)).ToList() : [];
            // The item type is known just at run time, so the list is made by reflection and
            // filled through the untyped IList.
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            foreach (var item in items)
                list.Add(item);
            if (!type.IsArray)
                return list;
            // System is spelled out because the generator method Array hides the type's name in
            // this class.
            var array = System.Array.CreateInstance(itemType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        var record = Activator.CreateInstance(type)!;
        if (kind != JsonValueKind.Object)
            return record;
        foreach (var member in e.EnumerateObject())
        {
            // GetField matches public fields by exact case and gives null for unknown names. A
            // repeated key overwrites the whole earlier value, so two objects under one key are
            // not merged.
            var field = type.GetField(member.Name);
            if (field != null)
                field.SetValue(record, ReferenceValue(member.Value, field.FieldType));
        }
        return record;
    }
}
