/*
 * Checks how SafeFileName.For turns a picture address into the name of a file in one flat cache
 * folder. The example tests pin exact results: a plain last segment stays as it is, while a
 * changed one, or an address with a query or fragment, carries a hash. The CsCheck tests then draw
 * random addresses and hold each result to the rules in AssertInsideTheCache, or hold pairs of
 * results to a rule for when two addresses may share a name. Nothing is written to disk and the
 * tests share no mutable state, so they can run in any order.
 */
using System.Text;
using CsCheck;
using QalVindr.shell.files;

namespace QalVindr.Tests.question;

public sealed class SafeFileNameTests
{
    private const string Cache = "/data/imagesMarkers";

    [Theory]
    [InlineData("https://h/pictures/graph.png", "graph.png")]
    [InlineData("graph.png", "graph.png")]
    [InlineData("https://h/p/console.png", "console.png")]
    [InlineData("https://h/p/a~b.png", "a~b.png")]
    public void A_plain_last_segment_is_its_own_name(string url, string expected) =>
        Assert.Equal(expected, SafeFileName.For(url));

    // Whatever the mapping changes, and any query or fragment, gets a hash of the whole address after it.
    [Theory]
    [InlineData("https://h/p/a.png?v=2", "a.png_v=2")]
    [InlineData("https://h/p/a.png#top", "a.png_top")]
    [InlineData("https://h/p?v=1/a.png", "a.png")]
    [InlineData("https://h/p/..", "__")]
    [InlineData("https://h/p/.", "_")]
    [InlineData("https://h/p/a..\\..\\b", "a.._.._b")]
    [InlineData("https://h/p/a<b>c|d\"e*f", "a_b_c_d_e_f")]
    [InlineData("https://h/p/tab\there", "tab_here")]
    [InlineData("https://h/p/name. ", "name__")]
    [InlineData("https://h/p/CON", "_CON")]
    [InlineData("https://h/p/nul.png", "_nul.png")]
    [InlineData("https://h/p/com1.txt", "_com1.txt")]
    [InlineData("https://h/p/exe\u202Egnp.png", "exe_gnp.png")]
    [InlineData("https://h/p/a\u200Bb\u2066c\u0085d\u2028e.png", "a_b_c_d_e.png")]
    public void A_changed_segment_or_a_query_gets_a_hash_of_the_address(string url, string mapped)
    {
        var name = SafeFileName.For(url);
        // The prefix and the exact length together leave room for nothing but the mapped text, one
        // separator character and the hash. For "a.png?v=2" that is 9 + 1 + HashLength.
        Assert.StartsWith(mapped + SafeFileName.HashSeparator, name);
        Assert.Equal(mapped.Length + 1 + SafeFileName.HashLength, name.Length);
        Assert.NotEqual(name, SafeFileName.For(url + "x"));
    }

    [Fact]
    public void A_lone_surrogate_becomes_an_underscore_and_the_name_gets_a_hash()
    {
        var name = SafeFileName.For("https://h/p/lone\ud800");
        Assert.StartsWith("lone_" + SafeFileName.HashSeparator, name);
        // Both lone halves map to "lone_", so the hash alone tells the names apart. UTF-8 encoding
        // replaces either half with the same substitute character, so a hash taken over such bytes
        // would make the two names equal.
        Assert.NotEqual(name, SafeFileName.For("https://h/p/lone\udc00"));
    }

    /// <summary>
    /// Most pairs would collide if the mapping stood alone: "a:b.png" becomes "a_b.png", which is
    /// the other address's own plain name. The last pair has equal segments and fragments and
    /// differs in the folder, so the hash has to cover the whole address and not just its end.
    /// </summary>
    [Theory]
    [InlineData("https://h/p/a.png?v=1", "https://h/p/a.png?v=2")]
    [InlineData("https://h/p/a.png?v=1", "https://h/p/a.png_v=1")]
    [InlineData("https://h/p/a:b.png", "https://h/p/a_b.png")]
    [InlineData("https://h/p/a?b.png", "https://h/p/a*b.png")]
    [InlineData("https://h/p/CON", "https://h/p/_CON")]
    [InlineData("https://h/p/x.", "https://h/p/x_")]
    [InlineData("https://h/x/a.png#1", "https://h/y/a.png#1")]
    public void Different_addresses_never_meet_in_one_name(string a, string b) =>
        Assert.NotEqual(SafeFileName.For(a), SafeFileName.For(b));

    /// <summary>
    /// A plain segment gets no hash, so scheme, host and folders leave no trace in the name.
    /// </summary>
    [Fact]
    public void Addresses_ending_in_the_same_plain_segment_share_one_name() =>
        Assert.Equal(SafeFileName.For("https://one/x/same.png"), SafeFileName.For("http://two/y/z/same.png"));

    [Theory]
    [InlineData("https://h/p/")]
    [InlineData("")]
    public void An_empty_last_segment_gets_a_name_from_the_whole_address(string url)
    {
        var name = SafeFileName.For(url);
        Assert.StartsWith("url-", name);
        // Adding "x/" keeps the last segment empty, so this compares two names that are both made
        // from the whole address.
        Assert.NotEqual(name, SafeFileName.For(url + "x/"));
    }

    [Fact]
    public void A_long_name_is_shortened_keeping_its_extension_and_staying_distinct()
    {
        // The limit counts UTF-8 bytes, not characters: 300 times 'é' is 600 bytes, so the segment
        // has 305 characters but 605 bytes. The two addresses differ just in the letter before the
        // extension, which shortening can cut away, so the hash must keep them distinct.
        var a = SafeFileName.For("https://h/" + new string('é', 300) + "a.png");
        var b = SafeFileName.For("https://h/" + new string('é', 300) + "b.png");
        Assert.True(Encoding.UTF8.GetByteCount(a) <= SafeFileName.MaxBytes);
        Assert.EndsWith(".png", a);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("https://h/p/..")]
    [InlineData("https://h/p/")]
    [InlineData("https://h/p/LPT3.png")]
    [InlineData("https://h/p/q?x=1&y=\"2\"")]
    [InlineData("https://h/p/q#frag")]
    public void A_safe_name_maps_to_itself_so_a_stored_path_matches_its_address(string url)
    {
        var name = SafeFileName.For(url);
        // Mapping must be a fixed point: the separator and hash that the first pass added have to
        // count as plain in the second, or a stored path would lead to another file than its
        // address.
        Assert.Equal(name, SafeFileName.For(Cache + "/" + name));
        Assert.Equal(-1, name.IndexOfAny(['/', '\\']));
        Assert.NotEqual("..", name);
    }

    // Characters that file systems, the mapping or addresses treat specially, and a few ordinary ones.
    private static readonly Gen<char> HostileChar = Gen.OneOf(
        Gen.Char["/\\:?*#.. <>|\"%~\t\r\n\0\u007f"],
        Gen.Char["aAcCoOnNuUlLpPtT1239é_-"],
        Gen.Char["\ud800\udc00\udbff\udfff\u00b9\u00b2\u00b3"],
        Gen.Char);

    /// <summary>
    /// Zero to 40 UTF-16 units, at most 120 bytes in UTF-8. Units are drawn one by one, so
    /// surrogate halves turn up both alone and, by chance, in valid pairs.
    /// </summary>
    private static readonly Gen<string> HostileText = Gen.String[HostileChar, 0, 40];

    /// <summary>
    /// Mixes free text, hostile tails behind prefixes, and known awkward names with noise put
    /// inside them. Math.Min keeps the insertion point within the seed, since Insert throws beyond
    /// the end: for "." a drawn 4 becomes 1. The last choice makes plain segments of 194 to 264
    /// characters, far longer than HostileText gives.
    /// </summary>
    private static readonly Gen<string> Address = Gen.OneOf(
        Gen.String,
        HostileText,
        Gen.Select(Gen.OneOf<string>("https://h/p/", "http://h/", "", "/"), HostileText, (prefix, tail) => prefix + tail),
        Gen.Select(Gen.OneOf<string>("CON", "nul.png", "a.png", "..", ".", "lpt¹.txt"), HostileText, Gen.Int[0, 4],
            (seed, noise, at) => "https://h/p/" + seed.Insert(Math.Min(at, seed.Length), noise)),
        Gen.Select(Gen.Char.AlphaNumeric, Gen.Int[190, 260], (ch, n) => "https://h/" + new string(ch, n) + ".png"));

    private static void AssertInsideTheCache(string address)
    {
        var name = SafeFileName.For(address);
        Assert.NotEmpty(name);
        Assert.NotEqual(".", name);
        Assert.NotEqual("..", name);
        Assert.DoesNotContain(name, ch => ch < 32 || ch == 127 || "<>:\"/\\|?*#".Contains(ch));
        // Windows drops trailing dots and spaces from file names, so "a." and "a" would end up as
        // one file there.
        Assert.False(name.EndsWith('.') || name.EndsWith(' '), name);
        Assert.True(Encoding.UTF8.GetByteCount(name) <= SafeFileName.MaxBytes, name);
        // A valid pair is stepped over as a unit by the extra i++. Any half met outside a pair
        // fails.
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsSurrogatePair(name, i))
                i++;
            else
                Assert.False(char.IsSurrogate(name[i]), "a lone surrogate in " + name);
        }
        // Windows reserves device names whatever extension follows, so the part before the first
        // dot is tested: "con .png" gives "CON" and would fail.
        var stem = name.Split('.')[0].TrimEnd(' ').ToUpperInvariant();
        Assert.DoesNotMatch("^(CON|PRN|AUX|NUL|COM[0-9¹²³]|LPT[0-9¹²³])$", stem);
        // Resolves the path as the file system would: a name of ".." would give "/data", whose
        // parent is not the cache.
        Assert.Equal(Cache, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(Cache, name))));
        Assert.Equal(name, SafeFileName.For(name));
        Assert.Equal(name, SafeFileName.For(Cache + "/" + name));
    }

    [Fact]
    public void Random_and_mutated_addresses_always_give_a_name_inside_the_cache() =>
        Address.Sample(AssertInsideTheCache, iter: 20_000);

    /// <summary>
    /// With no slash LastIndexOf gives -1, so the slice starts at 0 and returns the whole address.
    /// After a trailing slash it is empty.
    /// </summary>
    private static string LastSegment(string address) => address[(address.LastIndexOf('/') + 1)..];

    private static bool HasQueryOrFragment(string address) => address.AsSpan().IndexOfAny('?', '#') >= 0;

    // A tiny alphabet of look-alikes makes the old collisions ("a?" and "a:" both "a_") frequent.
    private static readonly Gen<string> LookAlike = Gen.Select(
        Gen.OneOf<string>("https://h/", "https://h/x/", "https://h/x?q=/"),
        Gen.String[Gen.Char["a_?:.#* "], 0, 3],
        (prefix, segment) => prefix + segment);

    [Fact]
    public void Two_addresses_share_a_name_exactly_when_they_end_in_one_plain_segment() =>
        Gen.Select(LookAlike, LookAlike).Sample((a, b) =>
        {
            bool sameName = SafeFileName.For(a) == SafeFileName.For(b);
            bool shared = a == b || (LastSegment(a) == LastSegment(b) && LastSegment(a).Length > 0
                && SafeFileName.For(LastSegment(a)) == LastSegment(a) && !HasQueryOrFragment(a) && !HasQueryOrFragment(b));
            Assert.True(sameName == shared, $"'{a}' and '{b}': same name {sameName}");
        }, iter: 20_000);
}
