/*
 * Compares two ways to read the same bytes: OnOneThread, which wraps PlainJson.TryRead and is the
 * reference, and the spread read through PlainFanOut.TryRead or PlainJson.TryReadSpread.
 * PlainFanOut may decline a document, but only one that the reference fails to read or has to
 * repair; TryReadSpread must give the reference's result in either case. Small documents come from
 * CsCheck generators built up from Text through pages, books and shelves to a library. Large is a
 * fixed document above the size threshold, which later tests read as it is or spoil in one place.
 */
using System.Text;
using CsCheck;
using QalVindr.Platform.Json;
using QalVindr.Platform.Json.Reading;

namespace QalVindr.Platform.Tests.Json;

/// <summary>
/// A document read with its lists spread over workers gives what the read on one thread gives, or hands the
/// document back to it: never another value, never a lost repair or error.
/// </summary>
public class SpreadReadTests
{
    // Lower-camel fields: they are the keys of the JSON they read (exempt in .editorconfig).
    public class Page
    {
        public string text = "";
        public int number;
        public string[] notes = [];
    }

    public class Book
    {
        public string title = "";
        /// <summary>
        /// This is a List, while Shelf.books and Library.shelves are arrays, so nested lists are
        /// filled into both kinds of collection.
        /// </summary>
        public List<Page> pages = [];
        public Page cover = new();
    }

    public class Shelf
    {
        public string name = "";
        public Book[] books = [];
    }

    public class Library
    {
        public string city = "";
        public Shelf[] shelves = [];
        public List<string> tags = [];
    }

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static readonly Gen<string> Text = Gen.String[Gen.Char["ab z09\"\\\nçã€😀"], 0, 8].Select(Quoted);

    // Mostly values of the right kind, sometimes the wrong kind, an escape, a repeated or an unknown key.
    private static Gen<string> Member(string key, Gen<string> value) => Gen.Frequency(
        (20, value.Select(v => $"\"{key}\":{v}")),
        (1, Gen.OneOf("null", "3", "[]", "{}", "true", "\"7\"").Select(v => $"\"{key}\":{v}")),
        (1, value.Select(v => $"\"{key}\":{v},\"{key}\":{v}")),
        (1, value.Select(v => $"\"{key[0]}\\u00{(int)key[1]:x2}{key[2..]}\":{v}")),
        (1, Gen.Const($"\"unknown\":{{\"{key}\":[1,{{}}]}}")));

    // Each member given or left out, in order.
    private static Gen<string> Record(params Gen<string>[] members)
    {
        // Folds the members into one generator. Array[0, 1] yields no text or one, which makes
        // each member optional, and appending keeps the order given. With nothing chosen the
        // result is {}, still a valid record.
        var chosen = Gen.Const(System.Array.Empty<string>());
        foreach (var member in members)
            chosen = Gen.Select(chosen, member.Array[0, 1], (before, next) => (string[])[.. before, .. next]);
        return chosen.Select(given => "{" + string.Join(",", given) + "}");
    }

    private static Gen<string> List(Gen<string> item, int most) =>
        item.Array[0, most].Select(items => "[" + string.Join(",", items) + "]");

    /// <summary>
    /// About one page in thirteen is no object. null reads as an empty page without a repair; the
    /// number, the text and the list each need one.
    /// </summary>
    private static readonly Gen<string> PageJson = Gen.Frequency(
        (12, Record(
            Member("text", Text),
            Member("number", Gen.Int[-5, 500].Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            Member("notes", List(Text, 4)))),
        (1, Gen.OneOf("null", "7", "\"page\"", "[]")));

    /// <summary>
    /// Static fields are initialised in the order they are written, so each generator must stay
    /// below those it uses. Moved above PageJson, this one would be built from null.
    /// </summary>
    private static readonly Gen<string> BookJson = Record(
        Member("title", Text), Member("pages", List(PageJson, 12)), Member("cover", PageJson));

    private static readonly Gen<string> ShelfJson = Record(Member("name", Text), Member("books", List(BookJson, 8)));

    private static readonly Gen<string> LibraryJson = Record(
        Member("city", Text), Member("shelves", List(ShelfJson, 5)), Member("tags", List(Text, 3)));

    /// <summary>
    /// Puts a whole outcome into one tuple that can be compared at once. Write turns the value into
    /// text, which works after a failed read too because TryRead still gives a value. Joining the
    /// repairs makes their order and number count.
    /// </summary>
    private static (bool Read, string Value, string Error, string Repairs) OnOneThread(byte[] utf8)
    {
        var read = PlainJson.TryRead<Library>(utf8, out var value, out var error, out var repairs);
        return (read, PlainJson.Write(value), error, string.Join("\n", repairs));
    }

    // The properties sample on one thread: each read spreads over the pool already, which other tests share.
    [Fact]
    public void A_spread_read_gives_the_one_threads_value_or_hands_the_document_back()
    {
        // A plain counter is enough because threads: 1 runs the samples one after another.
        var clean = 0;
        Gen.Select(LibraryJson, Gen.Int[1, 400]).Sample((json, batchBytes) =>
        {
            var utf8 = Encoding.UTF8.GetBytes(json);
            var expected = OnOneThread(utf8);
            // Each branch allows one outcome. When the spread read accepts, the reference must
            // have read the document without repairs and to the same value; when it declines, the
            // reference must have failed or repaired. batchBytes changes from sample to sample, to
            // vary how the work is divided.
            if (PlainFanOut.TryRead(utf8, PlainReaderBuilder.For<Library>(), out var spread, batchBytes))
            {
                Assert.True(expected.Read, json);
                Assert.Equal("", expected.Repairs);
                Assert.Equal(expected.Value, PlainJson.Write(spread));
                clean++;
            }
            else
                Assert.True(!expected.Read || expected.Repairs.Length > 0, "a clean document was handed back: " + json);
        }, iter: 1500, threads: 1);
        // The generator makes mostly clean documents; were none read spread, nothing above was tested.
        Assert.True(clean > 100, $"only {clean} documents were read spread");
    }

    [Fact]
    public void Broken_documents_are_handed_back_and_never_throw()
    {
        // The position is drawn before the document's length is known, so the modulo below brings
        // it into range. The new byte may break the syntax or the UTF-8, or merely change a
        // letter, so some of these documents stay readable.
        var broken = Gen.Select(LibraryJson, Gen.Int[0, int.MaxValue], Gen.Byte, Gen.Int[1, 200])
            .Select((json, at, b, batchBytes) =>
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                if (bytes.Length > 0)
                    bytes[at % bytes.Length] = b;
                return (bytes, batchBytes);
            });
        broken.Sample((bytes, batchBytes) =>
        {
            var expected = OnOneThread(bytes);
            if (PlainFanOut.TryRead(bytes, PlainReaderBuilder.For<Library>(), out var spread, batchBytes))
                Assert.Equal((true, ""), (expected.Read, expected.Repairs));
            // The public entry must match the reference in success, value, error and repairs,
            // whether or not the direct call above accepted the document.
            var whole = PlainJson.TryReadSpread<Library>(bytes, out var value, out var error, out var repairs);
            Assert.Equal(expected, (whole, PlainJson.Write(value), error, string.Join("\n", repairs)));
        }, iter: 1500, threads: 1);
    }

    // ---- Documents large enough to be spread by the public entry ----

    private static string LargeLibrary(int shelves, int books, int pages)
    {
        var json = new StringBuilder("{\"city\":\"Porto\",\"shelves\":[");
        for (int s = 0; s < shelves; s++)
        {
            json.Append(s > 0 ? "," : "").Append("{\"name\":\"shelf ").Append(s).Append("\",\"books\":[");
            for (int b = 0; b < books; b++)
            {
                json.Append(b > 0 ? "," : "").Append("{\"title\":\"book ").Append(s).Append('.').Append(b).Append(" ção €\",\"pages\":[");
                for (int p = 0; p < pages; p++)
                    json.Append(p > 0 ? "," : "").Append("{\"text\":\"page ").Append(p).Append(" of book ").Append(b)
                        .Append("\\n with an escape\",\"number\":").Append(p).Append(",\"notes\":[\"n\",\"m\"]}");
                json.Append("],\"cover\":{\"text\":\"cover\"}}");
            }
            json.Append("]}");
        }
        return json.Append("],\"tags\":[\"x\"]}").ToString();
    }

    /// <summary>
    /// 5 shelves of 60 books of 60 pages make 18000 pages. The faults below rely on these counts:
    /// "number":3, occurs once in each of the 300 books, so an index of 200 exists, and the page
    /// texts and notes allow 5000 and 7000.
    /// </summary>
    private static readonly string Large = LargeLibrary(shelves: 5, books: 60, pages: 60);

    [Fact]
    public void A_large_clean_document_is_read_spread_into_the_same_records()
    {
        var utf8 = Encoding.UTF8.GetBytes(Large);
        Assert.True(utf8.Length > PlainFanOut.MinDocumentBytes, "the document is too small to be spread");
        // Called directly because TryReadSpread would give the same records by falling back to one
        // thread; only this call proves that the document was read spread.
        Assert.True(PlainFanOut.TryRead(utf8, PlainReaderBuilder.For<Library>(), out var spread));
        Assert.True(PlainJson.TryReadSpread<Library>(utf8, out var value, out var error, out var repairs), error);
        Assert.Empty(repairs);
        var expected = OnOneThread(utf8).Value;
        Assert.Equal(expected, PlainJson.Write(spread));
        Assert.Equal(expected, PlainJson.Write(value));
        // This is the last page of the last book, so nothing at the end was lost, and its escape
        // has become a real newline.
        Assert.Equal("page 59 of book 59\n with an escape", value.shelves[4].books[59].pages[59].text);
    }

    /// <summary>
    /// Each entry names a fault and gives the function that puts it into Large. The first two leave
    /// a document that can be read with repairs; the others break its syntax or its text.
    /// </summary>
    public static TheoryData<string, Func<string, string>> LargeDocumentsWithAFault => new()
    {
        { "a repair near the end", json => ReplaceLast(json, "\"number\":59,", "\"number\":\"59\",") },
        { "a repeated key deep inside", json => ReplaceNth(json, "\"number\":3,", "\"number\":3,\"number\":4,", 200) },
        { "invalid JSON near the end", json => ReplaceLast(json, "\"cover\":{", "\"cover\":{{") },
        { "a lone surrogate escape", json => ReplaceNth(json, "with an escape", "with \\ud800 escape", 5000) },
        { "a trailing comma in a list", json => ReplaceNth(json, "\"n\",\"m\"]", "\"n\",\"m\",]", 7000) },
    };

    [Theory]
    [MemberData(nameof(LargeDocumentsWithAFault))]
    public void A_large_document_with_a_fault_gives_the_one_threads_repairs_or_error(string fault, Func<string, string> spoil)
    {
        var spoilt = spoil(Large);
        // This check and the one on expected guard the test itself: were the document unchanged or
        // still clean, agreement between the two reads would say nothing about faults.
        Assert.NotEqual(Large, spoilt);
        var utf8 = Encoding.UTF8.GetBytes(spoilt);
        var expected = OnOneThread(utf8);
        Assert.True(!expected.Read || expected.Repairs.Length > 0, fault + " did not spoil the document");
        var read = PlainJson.TryReadSpread<Library>(utf8, out var value, out var error, out var repairs);
        Assert.Equal(expected, (read, PlainJson.Write(value), error, string.Join("\n", repairs)));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_deep_inside_a_large_document_fail_as_on_one_thread()
    {
        var utf8 = Encoding.UTF8.GetBytes(Large);
        // No UTF-8 sequence contains 0xFF, so the bytes are invalid wherever two thirds of the
        // length happens to fall.
        utf8[utf8.Length * 2 / 3] = 0xFF;
        var expected = OnOneThread(utf8);
        Assert.False(expected.Read);
        var read = PlainJson.TryReadSpread<Library>(utf8, out _, out var error, out _);
        Assert.False(read);
        Assert.Equal(expected.Error, error);
    }

    /// <summary>
    /// The text to find must occur: otherwise at is -1 and the slice throws, so a fault cannot
    /// silently be left out.
    /// </summary>
    private static string ReplaceLast(string text, string find, string replacement)
    {
        var at = text.LastIndexOf(find, StringComparison.Ordinal);
        return text[..at] + replacement + text[(at + find.Length)..];
    }

    /// <summary>
    /// n counts from zero, so 200 replaces the 201st occurrence. Starting at -1 makes the first
    /// search begin at index 0, and each later one begins a character after the last hit.
    /// </summary>
    private static string ReplaceNth(string text, string find, string replacement, int n)
    {
        int at = -1;
        for (int i = 0; i <= n; i++)
        {
            at = text.IndexOf(find, at + 1, StringComparison.Ordinal);
            if (at < 0)
                throw new ArgumentException($"fewer than {n + 1} of {find}");
        }
        return text[..at] + replacement + text[(at + find.Length)..];
    }
}
