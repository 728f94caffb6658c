using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Text;

/// <summary>Line breaks in running text as mathematical typesetting makes them, on the texts that broke badly before.</summary>
public class LineBreakingTests
{
    private const float Size = 16;
    private static readonly Font Regular = Font.Get(FontStyle.Regular);

    private static float W(string s) => Regular.Measure(s, Size);

    private static TextLayout Lay(string text, float width, bool rich = false)
    {
        var layout = new TextLayout();
        layout.Update(text, rich, FontStyle.Regular, Size, 1, width);
        return layout;
    }

    private static string[] Lines(TextLayout layout) =>
        layout.Lines.ToArray().Select(l => string.Concat(layout.Segments.Slice(l.FirstSegment, l.SegmentCount).ToArray()
            .Select(s => layout.Text.Substring(s.Start, s.Length)))).ToArray();

    // The width is that of `fits` plus one unit: the old greedy break would have ended the line right after it.
    [Theory]
    // "= 4" no longer reads as the result: the line ends after the relation.
    [InlineData("The discriminant is Δ = b² − 4ac = 4 + 12 = 16.", "The discriminant is Δ = b² − 4ac = 4", "The discriminant is Δ = b² − 4ac =|4 + 12 = 16.")]
    // "−1." never stands alone: the sign stays with its number, and "x =" goes with it.
    [InlineData("so x = 3 or x = −1.", "so x = 3 or x =", "so x = 3 or|x = −1.")]
    [InlineData("Positions: s_A = 4 + 5t and s_B = 20 + 3t.", "Positions: s_A = 4 + 5t and s_B = 20", "Positions: s_A = 4 + 5t and s_B =|20 + 3t.")]
    [InlineData("In series the resistances add: R = 4 + 2 = 6 Ω.", "In series the resistances add: R = 4", "In series the resistances add: R =|4 + 2 = 6 Ω.")]
    // No line holds nothing but "> 0".
    [InlineData("The lowest level is E₁ = h²/(8mL²) > 0", "The lowest level is E₁ = h²/(8mL²)", "The lowest level is E₁ =|h²/(8mL²) > 0")]
    // "− 3 = 0" never starts a line: a break after a binary operator is taken instead.
    [InlineData("Solve x² − 2x − 3 = 0", "Solve x² − 2x", "Solve x² −|2x − 3 = 0")]
    // A lone sign after a relation belongs to its number.
    [InlineData("Then x = − 1 holds", "Then x = −", "Then|x = − 1|holds")]
    // A bracket group with maths in it that fits on a line is not broken.
    [InlineData("Step 2. x = (2 ± √16) / 2, so x = 3.", "Step 2. x = (2 ±", "Step 2. x =|(2 ± √16) / 2,|so x = 3.")]
    // A break after a relation is preferred to a later one after an operator when the line stays full.
    [InlineData("The total comes to T = a + b + c", "The total comes to T = a +", "The total comes to T =|a + b + c")]
    // ... but not when it would leave the line mostly empty.
    [InlineData("T = a + b + c + d", "T = a + b +", "T = a + b +|c + d")]
    // Prose breaks as before.
    [InlineData("alpha beta gamma delta", "alpha beta gam", "alpha beta|gamma delta")]
    public void Breaks_where_mathematics_allows(string text, string fits, string expected)
    {
        Assert.Equal(expected, string.Join("|", Lines(Lay(text, W(fits) + 1))));
    }

    [Theory]
    [InlineData(360)]
    [InlineData(200)]
    [InlineData(120)]
    public void No_line_of_the_issues_texts_starts_with_a_relation_or_operator(float width)
    {
        string[] texts =
        [
            "The discriminant is Δ = b² − 4ac = 4 + 12 = 16.", "x = (2 ± √16) / 2, so x = 3 or x = −1.",
            "The vertex lies at x = −b/2a = 1, where f(1) = −4.", "Positions: s_A = 4 + 5t and s_B = 20 + 3t.",
            "They meet when 4 + 5t = 20 + 3t.", "In series the resistances add: R = 4 + 2 = 6 Ω.", "I = 12 / 6 = 2 A, the same through every element.",
        ];
        foreach (var text in texts)
            foreach (var line in Lines(Lay(text, width)).Skip(1))
                Assert.False(line.Length > 0 && MathSymbols.IsRelationOrOperator(line[0]), $"\"{line}\" starts a line of \"{text}\" at {width}");
    }

    [Fact]
    public void A_group_wider_than_the_line_may_still_break_inside()
    {
        var text = "(a + b + c + d + e + f)";
        var lines = Lines(Lay(text, W("(a + b + c +") + 1));
        Assert.Equal("(a + b + c +|d + e + f)", string.Join("|", lines));
    }

    [Fact]
    public void A_bracket_group_of_words_breaks_like_prose()
    {
        var lines = Lines(Lay("see the figure (drawn on the next page) for it", W("see the figure (drawn on") + 1));
        Assert.Equal("see the figure (drawn on|the next page) for it", string.Join("|", lines));
    }

    [Fact]
    public void With_nowhere_allowed_to_break_a_forbidden_place_beats_cutting_a_word()
    {
        var lines = Lines(Lay("abc −def", W("abc −d") + 1));
        Assert.Equal("abc|−def", string.Join("|", lines));
    }

    [Fact]
    public void An_inline_formula_breaks_only_after_a_top_level_relation()
    {
        var text = @"So <math>y = \frac{a + b}{2} = c + d</math> ends.";
        var whole = Lay(text, 0, rich: true);
        var formulaWidth = whole.Formulas.Sum(f => f.Width);
        Assert.Equal(3, whole.Formulas.Count);
        var narrow = Lay(text, W("So ") + whole.Formulas[0].Width + whole.Formulas[1].Width - 1, rich: true);
        var lines = Lines(narrow);
        // Each piece's source runs up to the next one: copying the lines gives the formula's whole source.
        Assert.Equal([@"So y = ", @"\frac{a + b}{2} = c + d", "ends."], lines);
        Assert.True(formulaWidth > 0);
    }

    [Fact]
    public void A_display_formula_has_a_centred_line_of_its_own_and_is_taller()
    {
        var layout = Lay(@"so <math display>x = \frac{1}{2}</math> then", 400, rich: true);
        Assert.Equal(["so", @"x = \frac{1}{2}", "then"], Lines(layout));
        Assert.False(layout.Lines[0].Centered);
        Assert.True(layout.Lines[1].Centered);
        Assert.True(layout.Lines[1].Height > Regular.LineHeight(Size));
    }

    [Fact]
    public void A_sign_after_a_relation_is_cut_from_it_only_when_nothing_else_fits()
    {
        var whole = Lay(@"<math>y = -x + 1</math>", 0, rich: true);
        float narrow = whole.Width - 1;

        Assert.Equal(["So", "y = -x + 1"], Lines(Lay(@"So <math>y = -x + 1</math>", narrow + W("So"), rich: true)));
        Assert.Equal(["y = ", "-x + 1"], Lines(Lay(@"<math>y = -x + 1</math>", narrow, rich: true)));
    }

    [Fact]
    public void A_display_formula_wider_than_the_line_breaks_after_a_relation_with_each_line_centred()
    {
        const string text = @"<math display>x = \frac{-b \pm \sqrt{b^2 - 4ac}}{2a} = \frac{2 \pm \sqrt{16}}{2}</math>";
        var whole = Lay(text, 0, rich: true);
        var layout = Lay(text, whole.Width * 0.8f, rich: true);

        Assert.Equal([@"x = \frac{-b \pm \sqrt{b^2 - 4ac}}{2a} = ", @"\frac{2 \pm \sqrt{16}}{2}"], Lines(layout));
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Centered));
        Assert.True(layout.Width <= whole.Width * 0.8f);
    }

    [Theory]
    [InlineData(@"a <math>\foo + 1</math> b", @"\foo + 1")]
    [InlineData(@"a <math>\frac{1}{2</math> b", @"\frac{1}{2")]
    [InlineData(@"a <math>x^2", @"<math>x^2")]
    public void A_formula_that_cannot_be_typeset_shows_its_source_in_the_error_colour(string text, string source)
    {
        var layout = Lay(text, 400, rich: true);
        Assert.Empty(layout.Formulas);
        var run = Assert.Single(layout.Runs.ToArray(), r => r.Color == RichTextParser.ErrorColor);
        Assert.Equal(source, text.Substring(run.Start, run.Length));
        Assert.Contains(source, string.Concat(Lines(layout)));
    }
}
