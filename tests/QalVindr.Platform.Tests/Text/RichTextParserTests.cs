/*
 * Checks how RichTextParser turns marked-up text into styled runs. The theory cases pass through
 * Describe, which parses the text and writes the resulting runs back as one compact string, so a
 * single comparison covers run boundaries, styles, colours and sizes. ParseColor is also called
 * directly for names and hex forms.
 */
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Text;

public class RichTextParserTests
{
    /// <summary>Writes runs as "text[flags]" joined by '|': b bold, i italic, c=#RRGGBBAA colour, s=N size.</summary>
    private static string Describe(string text, bool rich = true)
    {
        // Runs hold a start and length into the source text, tags included, so a run's words are
        // cut from the original string.
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, rich, runs);
        return string.Join("|", runs.Select(r =>
        {
            // Flags are added in the fixed order b, i, c, s, so expected strings must follow it:
            // red at size 20 reads c=#FF0000FFs=20.
            var flags = "";
            if (r.Style.HasFlag(FontStyle.Bold))
                flags += "b";
            if (r.Style.HasFlag(FontStyle.Italic))
                flags += "i";
            if (r.Color is { } c)
                flags += $"c=#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
            if (r.Size > 0)
                flags += $"s={r.Size}";
            return text.Substring(r.Start, r.Length) + (flags.Length > 0 ? $"[{flags}]" : "");
        }));
    }

    /// <summary>
    /// Six hex digits get full alpha, so #00FF00 is expected as 00FF00FF, and tag names match in
    /// either case. When an inner tag closes, the outer style resumes: y keeps size 20 after the
    /// colour ends.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a <b>bold</b> c", "a |bold[b]| c")]
    [InlineData("<i>it</i>", "it[i]")]
    [InlineData("<b>x<i>y</i>z</b>", "x[b]|y[bi]|z[b]")]
    [InlineData("<color=#FF000080>r</color>", "r[c=#FF000080]")]
    [InlineData("<color=#00FF00>g</color>", "g[c=#00FF00FF]")]
    [InlineData("<color=red>r</color>", "r[c=#FF0000FF]")]
    [InlineData("<color=\"blue\">q</color>", "q[c=#0000FFFF]")]
    [InlineData("<size=20>big</size>n", "big[s=20]|n")]
    [InlineData("<size=20><color=red>x</color>y</size>", "x[c=#FF0000FFs=20]|y[s=20]")]
    [InlineData("<B>caps</B>", "caps[b]")]
    public void Known_tags_become_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A rejected tag stays in the text together with its closing tag, and the text around it
    /// remains one run. In "&lt;&lt;b&gt;x&lt;/b&gt;" the first bracket is literal, yet the tag
    /// right after it still opens.
    /// </summary>
    [Theory]
    [InlineData("a <u>b</u> c", "a <u>b</u> c")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FFF>x</color>", "<color=#FFF>x</color>")]
    [InlineData("<color=chartreuse>x</color>", "<color=chartreuse>x</color>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<b", "<b")]
    [InlineData("<<b>x</b>", "<|x[b]")]
    public void Unknown_or_malformed_tags_show_as_text(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A closing tag counts when it matches the innermost open one. In
    /// "&lt;b&gt;x&lt;i&gt;y&lt;/b&gt;z&lt;/i&gt;" the &lt;/b&gt; arrives while italic is
    /// innermost, so it becomes text inside the bold italic run, and &lt;/i&gt; then closes
    /// normally.
    /// </summary>
    [Theory]
    [InlineData("<b>open to the end", "open to the end[b]")]
    [InlineData("<b>x<i>y</b>z</i>", "x[b]|y</b>z[bi]")]
    [InlineData("<i>a</i></i>", "a[i]|</i>")]
    public void Tags_must_nest_and_an_open_tag_runs_to_the_end(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Without_markup_the_tags_are_plain_text() => Assert.Equal("<b>x</b>", Describe("<b>x</b>", rich: false));

    [Fact]
    public void Colour_names_and_hex_forms_parse()
    {
        Assert.Equal(new Rgba(255, 0, 0), RichTextParser.ParseColor("RED"));
        Assert.Equal(new Rgba(1, 2, 3, 4), RichTextParser.ParseColor("#01020304"));
        // Two digits match neither accepted hex length, and the result is null rather than an
        // exception.
        Assert.Null(RichTextParser.ParseColor("#12"));
    }
}
