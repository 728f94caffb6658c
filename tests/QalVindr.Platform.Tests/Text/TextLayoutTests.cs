/*
 * Checks how TextLayout wraps, measures and caches text. Lay builds a fresh layout through Update,
 * and Lines turns its line and segment tables back into strings for comparison. Expected widths
 * and heights come from the regular font's own measurements at one size, so the cases depend on
 * relations between measurements rather than on fixed pixel numbers. The last tests call Update
 * repeatedly on one layout, because its return value and its reuse of earlier results depend on
 * the previous call.
 */
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Text;

public class TextLayoutTests
{
    private const float Size = 16;
    private static readonly Font Regular = Font.Get(FontStyle.Regular);
    private static float W(string s) => Regular.Measure(s, Size);
    private static float LineHeight => Regular.LineHeight(Size);

    /// <summary>
    /// A line names a range of segments, and a segment names a range of the layout's text. Joining
    /// a line's segments gives what it shows, without the spaces dropped at a wrap.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Lines.ToArray().Select(l =>
        {
            var parts = layout.Segments.Slice(l.FirstSegment, l.SegmentCount).ToArray();
            return string.Concat(parts.Select(s => layout.Text.Substring(s.Start, s.Length)));
        }).ToArray();

    /// <summary>
    /// A width of 0 turns wrapping off, as the markup test relies on; line breaks in the text still
    /// apply.
    /// </summary>
    private static TextLayout Lay(string text, float width, bool rich = false, float spacing = 1)
    {
        var layout = new TextLayout();
        layout.Update(text, rich, FontStyle.Regular, Size, spacing, width);
        return layout;
    }

    // The wrap width is the measured width of `fits` plus `slack`, so the cases hold for the real font.
    [Theory]
    [InlineData("alpha beta gamma", "alpha beta gamma", 0f, "alpha beta gamma")]
    [InlineData("alpha beta gamma", "alpha beta", 0f, "alpha beta|gamma")]
    [InlineData("alpha beta gamma", "alpha beta", -0.5f, "alpha|beta|gamma")]
    [InlineData("alpha beta gamma", "gamma", 0f, "alpha|beta|gamma")]
    [InlineData("alpha   beta", "alpha", 1f, "alpha|beta")]
    [InlineData("abcdefgh", "abc", 0f, "abc|def|gh")]
    [InlineData("ab abcdefgh", "abcd", 0f, "ab|abcd|efgh")]
    [InlineData("one\ntwo", "one two", 50f, "one|two")]
    [InlineData("one\n\ntwo\n", "one two", 50f, "one||two|")]
    [InlineData("crlf\r\nline", "crlf line", 50f, "crlf|line")]
    public void Wraps_at_spaces_breaks_long_words_and_keeps_newlines(string text, string fits, float slack, string expected)
    {
        var layout = Lay(text, W(fits) + slack);
        Assert.Equal(expected, string.Join("|", Lines(layout)));
        // The number of expected parts is the line count, blank lines included: "one||two|" is
        // four lines high.
        Assert.Equal(expected.Split('|').Length * LineHeight, layout.Height, 3);
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= W(fits) + slack + 0.01f);
    }

    [Fact]
    public void Narrower_widths_never_give_fewer_lines_and_every_line_fits()
    {
        // The widths run from wide to narrow, so the line count may grow or stay but not shrink.
        // The narrow end may cut words, which the text comparison tolerates.
        const string text = "the quick brown fox jumps over the lazy dog";
        int previous = 0;
        foreach (var width in new[] { 1000f, 200f, 120f, 80f, 50f, 20f })
        {
            var layout = Lay(text, width);
            Assert.True(layout.Lines.Length >= previous, $"width {width}");
            Assert.Equal(layout.Lines.Length * LineHeight, layout.Height, 3);
            foreach (var line in layout.Lines)
                Assert.True(line.Width <= width + 0.01f, $"width {width}: line {line.Width}");
            // Wrapping drops the spaces at a break, so both sides are compared without spaces;
            // this still catches lost, repeated or reordered letters.
            Assert.Equal(text.Replace(" ", ""), string.Concat(Lines(layout)).Replace(" ", ""));
            previous = layout.Lines.Length;
        }
        Assert.Single(Lay(text, 1000).Lines.ToArray());
    }

    [Fact]
    public void Natural_size_is_the_widest_unwrapped_line()
    {
        // Width 40 forces wrapping, so Height exceeds the two natural lines. The two trailing
        // spaces are left out of the natural width.
        var layout = Lay("short\na much longer line  ", 40);
        Assert.Equal(W("a much longer line"), layout.NaturalWidth, 3);
        Assert.Equal(2 * LineHeight, layout.NaturalHeight, 3);
        Assert.True(layout.Height > layout.NaturalHeight);
    }

    [Fact]
    public void Natural_size_follows_the_latest_text_and_spacing_however_often_it_is_read()
    {
        // Reading the natural height here, before the next Update, would expose a value kept from
        // the old text: one line must become three at double spacing.
        var layout = Lay("one two", 20);
        Assert.Equal(LineHeight, layout.NaturalHeight, 3);
        layout.Update("one\ntwo\nthree", false, FontStyle.Regular, Size, 2, 20);
        Assert.Equal(3 * LineHeight * 2, layout.NaturalHeight, 3);
        Assert.Equal(W("three"), layout.NaturalWidth, 3);
        layout.Update("one\ntwo\nthree", false, FontStyle.Regular, Size, 1, 20);
        // Just the width changes here. With wrapping off, the laid-out height and the natural
        // height must agree.
        layout.Update("one\ntwo\nthree", false, FontStyle.Regular, Size, 1, 0);
        Assert.Equal(3 * LineHeight, layout.Height, 3);
        Assert.Equal(layout.Height, layout.NaturalHeight, 3);
        Assert.Equal(3, layout.Lines.Length);
    }

    [Fact]
    public void Empty_text_has_no_lines_and_line_spacing_scales_the_height()
    {
        // Empty text has zero height, unlike a blank line between newlines, which counts as a full
        // line.
        Assert.Equal(0, Lay("", 100).Height);
        Assert.Equal(3 * LineHeight * 1.5f, Lay("a\nb\nc", 100, spacing: 1.5f).Height, 3);
    }

    [Fact]
    public void Markup_splits_lines_into_styled_segments()
    {
        // The space between the two tags forms a segment of its own, which makes "big" the fourth.
        // Its size of 32 sets the height and ascent for the whole line, and the bold segment
        // starts after the full width of "plain ", trailing space included.
        var layout = Lay("plain <b>bold</b> <size=32>big</size>", 0, rich: true);
        var segs = layout.Segments.ToArray();
        Assert.Equal(["plain ", "bold", " ", "big"], segs.Select(s => layout.Text.Substring(s.Start, s.Length)));
        Assert.Equal(FontStyle.Bold, segs[1].Style);
        Assert.Equal(32, segs[3].Size);
        Assert.Equal(W("plain "), segs[1].X, 3);
        Assert.Equal(Regular.LineHeight(32), layout.Height, 3);
        Assert.Equal(Regular.Ascent(32), layout.Lines[0].Ascent, 3);
    }

    [Fact]
    public void Repeated_queries_with_the_same_inputs_reuse_the_result_without_allocating()
    {
        var layout = new TextLayout();
        var text = "the quick brown <b>fox</b> jumps over the lazy dog, again and again";
        // The first call does the layout and returns true; an identical second call returns false.
        // Both run before the measurement, so first-use allocations are not counted.
        Assert.True(layout.Update(text, true, FontStyle.Regular, Size, 1, 120));
        var height = layout.Height;
        Assert.False(layout.Update(text, true, FontStyle.Regular, Size, 1, 120));
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            layout.Update(text, true, FontStyle.Regular, Size, 1, 120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(height, layout.Height);
    }

    [Fact]
    public void Each_input_change_lays_out_again()
    {
        // One input changes at a time, and Update must return true for it. Bold is wider, so
        // "alpha beta" no longer fits the width measured in regular and two lines become three.
        var layout = new TextLayout();
        layout.Update("alpha beta gamma", false, FontStyle.Regular, Size, 1, 0);
        Assert.Single(layout.Lines.ToArray());
        Assert.True(layout.Update("alpha beta gamma", false, FontStyle.Regular, Size, 1, W("alpha beta")));
        Assert.Equal(2, layout.Lines.Length);
        Assert.True(layout.Update("alpha beta gamma", false, FontStyle.Bold, Size, 1, W("alpha beta")));
        Assert.Equal(3, layout.Lines.Length);
        Assert.True(layout.Update("alpha", false, FontStyle.Bold, Size, 1, W("alpha beta")));
        Assert.Single(layout.Lines.ToArray());
        Assert.True(layout.Update("alpha", false, FontStyle.Bold, 8, 1, W("alpha beta")));
        // The layout is bold here but the expected height comes from the regular font, so this
        // line relies on both styles sharing a line height.
        Assert.Equal(Regular.LineHeight(8), layout.Height, 3);
    }
}
