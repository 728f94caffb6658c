/*
 * Checks TexParser on node kinds, symbols, table cells, fault messages, the nesting limit and
 * random input. A parse either is Ok and has a Root whose Items are the atoms in order, or has an
 * Error text with an ErrorOffset into the formula. The hand-written cases fix exact results, while
 * the random test joins Tokens into mostly faulty formulas and also passes them through the
 * typesetter and TextLayout. It asserts only what must hold for all input: finite measures,
 * bounded box counts and usable fault reports.
 */
using CsCheck;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;
using QalVindr.Platform.Text.Formulas;

namespace QalVindr.Platform.Tests.Text.Formulas;

public class TexParserTests
{
    [Theory]
    [InlineData(@"\frac{a}{b}", TexNodeKind.Fraction)]
    [InlineData(@"\sqrt{x}", TexNodeKind.Radical)]
    [InlineData(@"\sqrt[3]{x}", TexNodeKind.Radical)]
    [InlineData(@"x^{2^{3}}", TexNodeKind.Scripts)]
    [InlineData(@"\left[ x \right]", TexNodeKind.Fenced)]
    [InlineData(@"\left\{ x \right.", TexNodeKind.Fenced)]
    [InlineData(@"\text{m/s}", TexNodeKind.Text)]
    [InlineData(@"\vec{F}", TexNodeKind.Vector)]
    [InlineData(@"\overline{z}", TexNodeKind.Overline)]
    [InlineData(@"\sum_{i=1}^{n}", TexNodeKind.LargeOperator)]
    [InlineData(@"\int_0^1", TexNodeKind.LargeOperator)]
    [InlineData(@"\lim_{x\to\infty}", TexNodeKind.LargeOperator)]
    [InlineData(@"\begin{cases} 1 & x > 0 \\ 0 & x \le 0 \end{cases}", TexNodeKind.Array)]
    [InlineData(@"\begin{pmatrix} a & b \\ c & d \end{pmatrix}", TexNodeKind.Array)]
    public void Reads_each_structure(string tex, TexNodeKind kind)
    {
        var parse = TexParser.Parse(tex);
        Assert.True(parse.Ok, parse.Error);
        // Assert.Single returns the only item, so a structure that was split into several atoms
        // fails here too.
        Assert.Equal(kind, Assert.Single(parse.Root!.Items).Kind);
    }

    [Theory]
    [InlineData(@"\cdot\times\div\pm\mp\le\ge\ne\approx\to\infty\degree\%", "⋅×÷±∓≤≥≠≈→∞°%")]
    [InlineData(@"\alpha\beta\pi\rho\sigma\omega\Gamma\Delta\Omega", "αβπρσωΓΔΩ")]
    [InlineData("a-b*c", "a−b∗c")]
    public void Symbols_become_their_characters(string tex, string characters)
    {
        var parse = TexParser.Parse(tex);
        // Each symbol is an atom of its own, so joining their texts shows the order as well. The
        // hyphen becomes a true minus sign and the star an asterisk operator.
        Assert.Equal(characters, string.Concat(parse.Root!.Items.Select(n => n.Text)));
    }

    [Fact]
    public void A_matrix_row_keeps_its_cells_in_order()
    {
        var array = TexParser.Parse(@"\begin{pmatrix} a & b \\ c \end{pmatrix}").Root!.Items[0];
        // Cells are stored flat, row after row, so row 1, column 0 is item 1 * 2 + 0 = 2. Each
        // cell is itself a list, which may be empty.
        Assert.Equal(2, array.Columns);
        // The short second row is filled with an empty cell.
        Assert.Equal(4, array.Items.Count);
        Assert.Equal("c", array.Items[2].Items[0].Text);
        Assert.Empty(array.Items[3].Items);
    }

    // Offsets count from the start of the formula's source.
    [Theory]
    [InlineData(@"x + \foo", 4, "\\foo")]
    [InlineData(@"\frac{a}{b", 8, "never closed")]
    [InlineData(@"a}", 1, "no opening brace")]
    [InlineData(@"\left( x", 0, "\\right")]
    [InlineData(@"x \right)", 2, "\\left")]
    [InlineData(@"\sqrt", 0, "needs something")]
    [InlineData(@"x^", 1, "needs something")]
    [InlineData(@"x^2^3", 3, "second superscript")]
    [InlineData(@"\left< x \right>", 5, "not a bracket")]
    [InlineData(@"\begin{align} x \end{align}", 0, "align")]
    [InlineData(@"\begin{cases} x", 0, "\\end{cases}")]
    [InlineData(@"a & b", 2, "&")]
    [InlineData(@"\text x", 0, "braces")]
    [InlineData(@"x \", 2, "backslash")]
    public void A_fault_is_told_with_its_offset(string tex, int offset, string words)
    {
        var parse = TexParser.Parse(tex);
        Assert.False(parse.Ok);
        // The offset points at the cause, not at where reading stopped: an unclosed \left( is
        // reported at 0, the place of its opening.
        Assert.Equal(offset, parse.ErrorOffset);
        Assert.Contains(words, parse.Error);
    }

    [Fact]
    public void Offsets_count_from_the_formulas_start_inside_a_longer_text()
    {
        const string text = "So <math>a + \\bad</math>.";
        // The formula starts after the 9 characters of the opening and is 8 long. The bad command
        // is at 13 in the text but must be reported as 4.
        var parse = TexParser.Parse(text, 9, 8);
        Assert.Equal(4, parse.ErrorOffset);
    }

    [Theory]
    [InlineData(32, true)]
    [InlineData(33, false)]
    public void Nesting_deeper_than_32_levels_is_refused(int levels, bool ok)
    {
        // The formula itself is one level; each group inside it is one more.
        var tex = new string('{', levels - 1) + "x" + new string('}', levels - 1);
        // With 33 levels there are 32 brace pairs, and the formula itself is the last level.
        var parse = TexParser.Parse(tex);
        Assert.Equal(ok, parse.Ok);
        if (!ok)
            Assert.Contains("32", parse.Error);
    }

    [Fact]
    public void Deep_scripts_and_fractions_count_as_nesting_too()
    {
        // The braces balance in both strings, so 40 levels of nesting are the only reason to
        // refuse them.
        var scripts = string.Concat(Enumerable.Repeat("x^{", 40)) + "y" + new string('}', 40);
        Assert.False(TexParser.Parse(scripts).Ok);
        var fractions = string.Concat(Enumerable.Repeat(@"\frac{1}{", 40)) + "2" + new string('}', 40);
        Assert.False(TexParser.Parse(fractions).Ok);
    }

    /// <summary>
    /// Pieces for random formulas: whole commands, openings without their ends, halves of a
    /// surrogate pair, and tags that can end a formula early in the layout.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "x", "2", "+", "-", "=", "<", "(", ")", "[", "]", "|", "{", "}", "^", "_", "&", "\\\\", " ", "'", "α", "é",
        @"\frac", @"\sqrt", "[", @"\left(", @"\right)", @"\left.", @"\right|", @"\text{", @"\vec", @"\overline", @"\cdot", @"\pm",
        @"\sum", @"\int", @"\lim", @"\begin{cases}", @"\end{cases}", @"\begin{pmatrix}", @"\end{pmatrix}", @"\alpha", @"\foo",
        @"\", "\\{", "\\}", "%", "#", "\uD83D", "\uDE00", "<math>", "</math>", "<math display>", "<b>",
    ];

    /// <summary>Random TeX-like input: parsing, typesetting and laying out never throw, and the work stays linear in the input.</summary>
    [Fact]
    public void Random_tex_like_input_never_throws_and_lays_out_in_bounded_work()
    {
        // Joins 0 to 120 pieces with nothing between them, so a command followed by a letter can
        // turn into another, unknown one. The upper bound of Gen.Int is inclusive, hence Length -
        // 1.
        var source = Gen.Int[0, Tokens.Length - 1].Select(i => Tokens[i]).Array[0, 120].Select(string.Concat);
        source.Sample(tex =>
        {
            var parse = TexParser.Parse(tex);
            if (parse.Ok)
            {
                var box = new MathTypesetter(16, FontStyle.Regular).Set(parse.Root!, MathTypesetter.Display);
                Assert.True(float.IsFinite(box.Width) && float.IsFinite(box.Height) && float.IsFinite(box.Depth));
                // The limit grows in proportion to the source; the added 8 leaves room for an
                // empty or very short formula.
                Assert.True(box.Count() <= 8 * tex.Length + 8, $"{box.Count()} boxes for {tex.Length} characters");
            }
            else
            {
                // An offset equal to the length is allowed, as a fault may lie at the very end.
                Assert.InRange(parse.ErrorOffset, 0, tex.Length);
                Assert.False(string.IsNullOrWhiteSpace(parse.Error));
            }
            // The layout runs for faulty formulas too, inline and in display, at a width of 120
            // that forces line breaks.
            var layout = new TextLayout();
            layout.Update("Say <math>" + tex + "</math> and <math display>" + tex + "</math> end", true, FontStyle.Regular, 16, 1, 120);
            Assert.True(layout.Lines.Length >= 1);
            Assert.True(float.IsFinite(layout.Height));
        }, iter: 3000);
    }
}
