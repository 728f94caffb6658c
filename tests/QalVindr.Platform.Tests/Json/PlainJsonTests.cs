/*
 * Checks how PlainJson fills records from JSON and writes them back, using small nested classes
 * whose public fields are the keys. Three outcomes are told apart: a clean read, a read that
 * succeeds but lists repairs by path, and an unreadable document, for which Read throws
 * PlainJsonException and TryRead returns false with an error and an empty value. Most tests feed a
 * literal to Read or TryRead and compare fields, repair texts or the output of Write. Several
 * repeat the read over UTF-8 bytes, because text and bytes must agree. The tests share no state,
 * so their order does not matter.
 */
using System.Text;
using QalVindr.Platform.Json;

namespace QalVindr.Platform.Tests.Json;

// The records below have lower-camel fields on purpose: they are the keys of the JSON they read (exempt in .editorconfig).
public class PlainJsonTests
{
    public class Inner
    {
        public string id = "";
        public float weight;
    }

    public class Sample
    {
        public string name = "";
        public bool flag;
        public int count;
        public long big;
        public double ratio;
        public Inner inner = new();
        public List<Inner> ïtens = [];
        public string[] tags = [];
        public List<string> lines = [];
    }

    /// <summary>A record whose fields start null, as records built elsewhere often do.</summary>
    public class Bare
    {
        public string? text;
        public Inner? inner;
        public List<int>? numbers;
        public Inner[]? items;
    }

    /// <summary>A record that can hold another of its own type.</summary>
    public class Node
    {
        public string name = "";
        /// <summary>
        /// An absent child stays null while an absent children becomes an empty list, so code that
        /// walks Nodes must check only the first for null.
        /// </summary>
        public Node? child;
        public List<Node> children = [];
    }

    /// <summary>
    /// The three documents cover keys left out, keys given as null, and keys that match no field.
    /// Name differs from name by case alone, so its text must not reach s.name.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"name":null,"inner":null,"ïtens":null,"tags":null,"lines":null,"flag":null,"count":null}""")]
    [InlineData("""{"unknown":{"deep":[1,2,{"x":null}]},"Name":"wrong case is another key"}""")]
    public void Absent_null_and_unknown_keys_read_as_empty_values(string json)
    {
        var s = PlainJson.Read<Sample>(json);

        Assert.Equal("", s.name);
        Assert.False(s.flag);
        Assert.Equal(0, s.count);
        Assert.Equal("", s.inner.id);
        Assert.Empty(s.ïtens);
        Assert.Empty(s.tags);
        Assert.Empty(s.lines);
    }

    [Fact]
    public void Fields_that_start_null_are_never_left_null()
    {
        // The null here is an element, not a missing list: it becomes an empty Inner and keeps its
        // place, so items has length 1. The other three keys are absent and must be filled as
        // well.
        var b = PlainJson.Read<Bare>("""{"items":[null]}""");

        Assert.Equal("", b.text);
        Assert.Equal("", b.inner!.id);
        Assert.Empty(b.numbers!);
        Assert.Equal("", Assert.Single(b.items!).id);
        // Write follows the same rule for a record that never went through Read: its null fields
        // come out as an empty text, object and lists, never as null.
        Assert.Equal("""{"text":"","inner":{"id":"","weight":0},"numbers":[],"items":[]}""", PlainJson.Write(new Bare()));
    }

    [Fact]
    public void Writes_compactly_in_field_order_with_non_ascii_as_is_and_reads_it_back()
    {
        // lines is left unset and must still be written, as an empty list. 9_000_000_000 lies
        // beyond the range of int, so big shows that a long keeps its full value.
        var s = new Sample
        {
            name = "Função \"x\" <b>",
            flag = true,
            count = -3,
            big = 9_000_000_000,
            ratio = 0.1,
            inner = new Inner { id = "a", weight = 1.5f },
            ïtens = [new Inner { id = "çã" }],
            tags = ["t"],
        };

        var json = PlainJson.Write(s);

        Assert.Equal(
            """{"name":"Função \"x\" <b>","flag":true,"count":-3,"big":9000000000,"ratio":0.1,"inner":{"id":"a","weight":1.5},"ïtens":[{"id":"çã","weight":0}],"tags":["t"],"lines":[]}""",
            json);
        var back = PlainJson.Read<Sample>(json);
        // The records have no equality of their own, so the second writing is compared with the
        // first; that covers all the fields at once.
        Assert.Equal(json, PlainJson.Write(back));
        Assert.Equal("çã", back.ïtens[0].id);
    }

    /// <summary>
    /// Each row pairs one misfit with a correct neighbour, either flag true or count 7, to show
    /// that reading went on. Indexes in the paths count from zero, so ïtens[1].id is in the second
    /// item. Range matters as much as kind: 3000000000 is above int's 2147483647, and 1e40 is above
    /// float's limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"flag":"true","count":7}""", "flag should be true or false, but the JSON holds a text; it reads as empty.")]
    [InlineData("""{"count":"3","flag":true}""", "count should be a number, but the JSON holds a text; it reads as empty.")]
    [InlineData("""{"count":1.5,"flag":true}""", "count should be a whole number within the range of int, but the JSON holds 1.5; it reads as empty.")]
    [InlineData("""{"count":3000000000,"flag":true}""", "count should be a whole number within the range of int, but the JSON holds 3000000000; it reads as empty.")]
    [InlineData("""{"inner":[1,{"id":"x"}],"count":7}""", "inner should be an object, but the JSON holds a list; it reads as empty.")]
    [InlineData("""{"ïtens":{"id":"a"},"flag":true}""", "ïtens should be a list, but the JSON holds an object; it reads as empty.")]
    [InlineData("""{"ïtens":[{"id":"a"},{"id":true}],"count":7}""", "ïtens[1].id should be a text, but the JSON holds a boolean; it reads as empty.")]
    [InlineData("""{"ïtens":[{},{},{"weight":1e40}],"count":7}""", "ïtens[2].weight should be a number within the range of float, but the JSON holds 1e40; it reads as empty.")]
    [InlineData("""{"lines":["a",null,true],"count":7}""", "lines[2] should be a text, but the JSON holds a boolean; it reads as empty.")]
    [InlineData("""{"inner":{"weight":"heavy"},"count":7}""", "inner.weight should be a number, but the JSON holds a text; it reads as empty.")]
    public void A_value_of_the_wrong_kind_reads_as_empty_and_is_reported_with_its_path_while_the_rest_is_read(string json, string repair)
    {
        Assert.True(PlainJson.TryRead<Sample>(json, out var value, out var error, out var repairs), error);

        Assert.Equal([repair], repairs);
        Assert.True(value.flag || value.count == 7, "the values beside the wrong one are read");
        // The word occurs only in the last row, where it must be dropped and not kept anywhere in
        // the record.
        Assert.DoesNotContain("heavy", PlainJson.Write(value));
        Assert.True(PlainJson.TryRead<Sample>(Encoding.UTF8.GetBytes(json), out _, out _, out var fromBytes));
        Assert.Equal(repairs, fromBytes);
    }

    [Fact]
    public void A_number_where_a_text_belongs_reads_as_its_digits_as_written()
    {
        // The digits are copied from the JSON, not formatted from a parsed number: 1.50 keeps its
        // last zero, -0 its sign and 7e2 its exponent. Each such copy still counts as a repair.
        var s = PlainJson.Read<Sample>("""{"name":42,"tags":[1.50,-0,"x"],"ïtens":[{"id":7e2}]}""", out var repairs);

        Assert.Equal("42", s.name);
        Assert.Equal(["1.50", "-0", "x"], s.tags);
        Assert.Equal("7e2", s.ïtens[0].id);
        // A repair starts with its path and a space, so cutting at the first space leaves the
        // path. tags[2] is missing from the list because "x" was a text already.
        Assert.Equal(["name", "tags[0]", "tags[1]", "ïtens[0].id"], repairs.Select(r => r[..r.IndexOf(' ')]));
    }

    [Fact]
    public void A_document_read_as_written_reports_no_repairs()
    {
        // The null record, the null item and the unknown key are all accepted silently; only a
        // value of the wrong kind or range, or a repeated key, calls for a repair.
        PlainJson.Read<Sample>("""{"name":"a","flag":true,"count":3,"inner":null,"ïtens":[null,{"id":"b"}],"unknown":[1,"x"]}""", out var repairs);

        Assert.Empty(repairs);
    }

    /// <summary>
    /// Deeper down a wrong kind is only a repair, but at the root there is no record left to fill,
    /// so the read fails. The message gives a number by its digits and the other values by their
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("[]", "a list")]
    [InlineData("42", "42")]
    [InlineData("\"text\"", "a text")]
    public void A_document_whose_root_is_of_the_wrong_kind_is_an_error(string json, string found)
    {
        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Sample>(json));
        Assert.Equal($"The document should be an object, but the JSON holds {found}.", e.Message);

        // TryRead gives the message that Read throws, and hands out an empty Sample, so a caller
        // can use value without a null check.
        Assert.False(PlainJson.TryRead<Sample>(json, out var value, out var error));
        Assert.Equal(e.Message, error);
        Assert.Equal("", value.name);
    }

    /// <summary>
    /// These escapes are well-formed JSON, but half a surrogate pair is no character. The second
    /// row has the low half before the high half, which does not make a pair. The third has the
    /// escape in a key that matches no field, so unknown keys are checked too.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"\ud800"}""")]
    [InlineData("""{"name":"ok \udc00 and \ud83d"}""")]
    [InlineData("""{"\ud800":1}""")]
    [InlineData("""{"lines":["a","\ud800x"]}""")]
    public void An_escaped_lone_surrogate_in_a_key_or_a_text_makes_the_document_unreadable(string json)
    {
        Assert.False(PlainJson.TryRead<Sample>(json, out var value, out var error));
        Assert.Contains("not text", error);
        // In the second row "ok" comes before the bad escape, and even that part must not be
        // handed out.
        Assert.Equal("", value.name);
        Assert.False(PlainJson.TryRead<Sample>(Encoding.UTF8.GetBytes(json), out _, out var fromBytes));
        Assert.Equal(error, fromBytes);
    }

    [Fact]
    public void A_text_holding_a_lone_surrogate_character_is_unreadable_rather_than_replaced()
    {
        // This is an ordinary C# literal, so the JSON holds the surrogate character itself and no
        // escape. Encoding.UTF8 would by default turn it into a replacement character, and the
        // damage would pass unnoticed.
        Assert.False(PlainJson.TryRead<Sample>("{\"name\":\"\ud800\"}", out _, out var error));
        Assert.Contains("not text", error);
        // A high and a low half in the right order are one character, so the check must look at
        // pairs and not reject surrogates one by one.
        Assert.Equal("😀", PlainJson.Read<Sample>("{\"name\":\"\ud83d\ude00\"}").name);
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{\"name\":\"a\",\n  \"flag\": tru}", "line 2")]
    [InlineData("{\"name\":\"a\"", "line 1")]
    [InlineData("{\"a\":1} trailing", "line 1")]
    public void Invalid_json_is_an_error_with_its_position(string json, string where)
    {
        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Sample>(json));
        Assert.Contains(where, e.Message);
        // Exceptions of System.Text.Json carry a LineNumber that counts from zero; that wording
        // must not show through beside the position given here.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void Keys_match_whatever_their_order_escaping_or_repetition_and_the_last_repeat_wins()
    {
        var s = PlainJson.Read<Sample>("""{"lines":["x"],"\u00efte\u006es":[{"weight":2,"id":"a"}],"n\u0061me":"first","count":1,"name":"last"}""");

        Assert.Equal("last", s.name);
        Assert.Equal(1, s.count);
        Assert.Equal("a", Assert.Single(s.ïtens).id);
        Assert.Equal(2f, s.ïtens[0].weight);
        Assert.Equal(["x"], s.lines);
    }

    [Fact]
    public void Utf8_bytes_read_like_the_text_with_or_without_a_byte_order_mark()
    {
        const string json = """{"name":"Função","ïtens":[{"id":"çã"},null],"tags":["a","b"]}""";
        var bytes = Encoding.UTF8.GetBytes(json);

        // The three bytes put in front are the UTF-8 byte order mark, which belongs to no JSON
        // value and has to be skipped.
        foreach (var s in new[] { PlainJson.Read<Sample>(bytes), PlainJson.Read<Sample>([0xEF, 0xBB, 0xBF, .. bytes]) })
        {
            Assert.Equal(PlainJson.Write(PlainJson.Read<Sample>(json)), PlainJson.Write(s));
            Assert.Equal("", s.ïtens[1].id);
        }
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_an_error()
    {
        // 0xC3 opens a sequence of two bytes, but 0x28 is not a continuation byte, which would lie
        // between 0x80 and 0xBF. The quotes and braces around the pair are correct, so the
        // encoding is the only fault.
        byte[] bytes = [.. Encoding.UTF8.GetBytes("{\"name\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}")];

        Assert.False(PlainJson.TryRead<Sample>(bytes, out var value, out var error));
        Assert.Contains("UTF-8", error);
        Assert.Equal("", value.name);
    }

    /// <summary>
    /// Each document has a value that would be a repair and, after it, broken syntax. The syntax
    /// error must win, since repairs describe only a document that could be read to its end.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":5,\n \"flag\": tru}")]
    [InlineData("{\"inner\":[],\"count\":}")]
    [InlineData("{\"name\":5} trailing")]
    public void Invalid_json_after_a_wrong_value_is_the_error_reported(string json)
    {
        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Sample>(json));
        Assert.StartsWith("Invalid JSON at line", e.Message);
    }

    [Fact]
    public void A_record_that_holds_its_own_type_is_read_to_the_depth_the_json_gives()
    {
        var n = PlainJson.Read<Node>("""{"name":"a","children":[{"name":"b","child":{"name":"c"}}]}""");

        // An absent record of an enclosing type stays null; it could not be filled without end.
        Assert.Null(n.child);
        var b = Assert.Single(n.children);
        Assert.Equal("c", b.child!.name);
        Assert.Null(b.child.child);
        Assert.Empty(b.child.children);
    }
    [Fact]
    public void Equal_short_texts_are_read_into_one_shared_string_and_long_ones_each_into_their_own()
    {
        // The test fixes that 4 characters are shared and 200 are not; it leaves open where
        // between them the limit lies.
        var longText = new string('w', 200);
        var json = "{\"name\":\"text\",\"tags\":[\"te\\u0078t\",\"text\",\"" + longText + "\",\"" + longText + "\"],\"lines\":[\"text\"]}";

        var read = PlainJson.Read<Sample>(System.Text.Encoding.UTF8.GetBytes(json));

        Assert.Equal(["text", "text", longText, longText], read.tags);
        // Assert.Same compares references, so equal but separate strings fail here. The sharing
        // reaches across fields, from name to tags and lines.
        Assert.Same(read.name, read.tags[0]);
        Assert.Same(read.name, read.tags[1]);
        Assert.Same(read.name, read.lines[0]);
        Assert.NotSame(read.tags[2], read.tags[3]);
    }

    [Theory]
    [InlineData("""{"name":"a","name":"b"}""", "name is given more than once; the last one is kept.")]
    [InlineData("""{"inner":{"id":"1","i\u0064":"2"}}""", "inner.id is given more than once; the last one is kept.")]
    [InlineData("""{"ïtens":[{"id":"1"}],"ïtens":[{"id":"2"}]}""", "ïtens is given more than once; the last one is kept.")]
    public void A_repeated_key_is_a_repair_because_the_earlier_value_is_lost(string json, string repair)
    {
        PlainJson.Read<Sample>(json, out var repairs);

        Assert.Equal(repair, Assert.Single(repairs));
    }

    [Fact]
    public void A_value_under_an_unknown_key_is_skipped_however_deep_it_nests()
    {
        // Skipping with one call per level could exhaust the stack at this depth, and .NET ends
        // the whole process then instead of failing one test. The limit of 256 levels must not
        // apply here, since nothing under the key is read into a record.
        const int depth = 100_000;
        var json = """{"name":"kept","unknown":""" + new string('[', depth) + new string(']', depth) + ""","count":3}""";

        var s = PlainJson.Read<Sample>(json, out var repairs);

        Assert.Equal(("kept", 3), (s.name, s.count));
        Assert.Empty(repairs);
    }

    [Fact]
    public void Read_values_nested_past_the_limit_fail_the_read_in_plain_words()
    {
        // Each of the 1000 objects sits under a key that Node has, so all would have to be read
        // into records, and the depth limit applies.
        var json = string.Concat(Enumerable.Repeat("""{"child":""", 1000)) + "null" + new string('}', 1000);

        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Node>(json));

        Assert.Contains("nested deeper than 256 levels", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Equal_short_texts_beyond_ascii_are_shared_however_they_are_written()
    {
        // The first tag spells Á and ≤ as escapes and must still share the string of name. The
        // second differs only in ≥ for ≤, which are equally long in UTF-8, so a match on length or
        // on the first letters would confuse them.
        var json = "{\"name\":\"Álgebra ≤ 2\",\"tags\":[\"\\u00c1lgebra \\u2264 2\",\"Álgebra ≥ 2\"]}";

        var read = PlainJson.Read<Sample>(System.Text.Encoding.UTF8.GetBytes(json));

        Assert.Equal(["Álgebra ≤ 2", "Álgebra ≥ 2"], read.tags);
        Assert.Same(read.name, read.tags[0]);
    }
}
