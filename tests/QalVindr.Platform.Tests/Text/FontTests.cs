/*
 * Checks the bundled font faces: loading, metrics, ink extents and what stands in for missing
 * glyphs or files. Font.Get supplies the shared faces, while Font.Load is called with a path to
 * reach the failure case. Heights are measured from the baseline, positive above and negative
 * below, and scale with the font size.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Text;

public class FontTests
{
    [Theory]
    [InlineData(FontStyle.Regular)]
    [InlineData(FontStyle.Bold)]
    [InlineData(FontStyle.Italic)]
    [InlineData(FontStyle.BoldItalic)]
    public void Every_face_loads_from_the_bundled_files(FontStyle style)
    {
        var font = Font.Get(style);
        Assert.True(font.IsLoaded);
        Assert.Equal(style, font.Style);
        Assert.True(font.Data.Length > 100_000);
        // A second request must return the same instance, not load the face again.
        Assert.Same(font, Font.Get(style));
    }

    [Fact]
    public void Metrics_are_the_fonts_own_and_scale_with_size()
    {
        var font = Font.Get(FontStyle.Regular);
        // The face's hhea table: ascent 1901, descent 483, no line gap, 2048 units per em.
        Assert.Equal(1901f / 2048 * 20, font.Ascent(20), 3);
        // At size 20 the ascent is about 18.56 and the descent 4.72, so the line height is 23.28.
        Assert.Equal(483f / 2048 * 20, font.Descent(20), 3);
        Assert.Equal(font.Ascent(20) + font.Descent(20), font.LineHeight(20), 3);
        Assert.Equal(2 * font.Advance('W', 10), font.Advance('W', 20), 3);
        Assert.True(font.Advance('W', 16) > font.Advance('i', 16));
        Assert.True(Font.Get(FontStyle.Bold).Measure("Hello", 16) > font.Measure("Hello", 16));
    }

    [Theory]
    [InlineData(0x4E2D)] // CJK, not in the face
    [InlineData(0xAC00)] // Hangul, not in the face
    public void Code_points_the_face_lacks_measure_like_a_question_mark(int codepoint)
    {
        var font = Font.Get(FontStyle.Regular);
        Assert.Equal(font.Advance('?', 16), font.Advance(codepoint, 16), 3);
    }

    [Fact]
    public void Latin_extended_letters_have_their_own_advance()
    {
        var font = Font.Get(FontStyle.Regular);
        Assert.Equal(font.Advance('W', 16), font.Advance('Ŵ', 16), 3);
        // Equal to W alone could be chance; differing from the question mark shows that the face
        // has the glyph.
        Assert.NotEqual(font.Advance('?', 16), font.Advance('Ŵ', 16));
    }

    [Fact]
    public void Glyph_extents_follow_the_ink()
    {
        var font = Font.Get(FontStyle.Regular);
        Assert.True(font.GlyphTop("x", 20) < font.GlyphTop("X", 20));
        Assert.Equal(0, font.GlyphBottom("x", 20), 1);
        // The g hangs below the baseline, so the bottom of the whole string is negative.
        Assert.True(font.GlyphBottom("xg", 20) < -2);
        Assert.Equal(0, font.GlyphTop("   ", 20));
        Assert.False(font.HasInk(' '));
    }

    [Fact]
    public void A_missing_file_reports_why_and_falls_back_to_fixed_metrics()
    {
        var font = Font.Load(FontStyle.Regular, Path.Combine(Path.GetTempPath(), "no-such-font.ttf"));

        Assert.False(font.IsLoaded);
        Assert.Equal(0, font.Data.Length);
        Assert.Contains("no-such-font.ttf", font.LoadProblem);
        // Without a file, the advance is one fixed fraction of the size for any character, here
        // times 10.
        Assert.Equal(Font.FallbackAdvance * 10, font.Advance('m', 10), 3);
        Assert.True(font.LineHeight(10) > font.Ascent(10));
        Assert.True(font.GlyphTop("A", 10) > 0);
    }
}
