/*
 * Parses TeX source, sets it with MathTypesetter and compares the resulting boxes with positions
 * computed here. Set does the parsing and typesetting, Ink and Axis supply the expected glyph
 * metrics from the same fonts, and Metrics compares the three outer measures of a box. Coordinates
 * are relative to the baseline with Y upwards, so a box below it has a negative Y while its Depth
 * is a positive number. Tests find parts by their index in Children, so they rely on the order in
 * which the typesetter adds them.
 */
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;
using QalVindr.Platform.Text.Formulas;

namespace QalVindr.Platform.Tests.Text.Formulas;

/// <summary>
/// Expressions set as box trees, checked against values worked out by hand from the typesetting rules and the
/// font's own glyph metrics: s is the font size, t the rule thickness (0.06 s), a the maths axis.
/// </summary>
public class MathTypesetterTests
{
    private const float S = 20;
    private const float Tolerance = 0.01f;
    private static readonly Font Upright = Font.Get(FontStyle.Regular);
    private static readonly Font Slanted = Font.Get(FontStyle.Italic);

    /// <summary>
    /// Parses and sets one formula, failing with the parser's message if it is faulty. A formula of
    /// one atom comes back as that atom's own box, so its parts are directly in Children; with
    /// several atoms, Children holds the atoms.
    /// </summary>
    private static MathBox Set(string tex, bool display = false)
    {
        var parse = TexParser.Parse(tex);
        Assert.True(parse.Ok, parse.Error);
        var row = new MathTypesetter(S, FontStyle.Regular).Set(parse.Root!, display ? MathTypesetter.Display : MathTypesetter.TextStyle);
        return row;
    }

    // Ink metrics of a run: advance, height above and depth below the baseline.
    private static (float W, float H, float D) Ink(Font font, string text, float size)
    {
        // The bottom is negative below the baseline, so its sign is turned to give a depth. Ink
        // that ends above the baseline, such as a minus sign, has depth 0 and not a negative one.
        font.TryInkExtent(text, size, out var top, out var bottom);
        return (font.Measure(text, size), MathF.Max(0, top), MathF.Max(0, -bottom));
    }

    /// <summary>
    /// The maths axis is the middle of the minus sign's ink, so fractions and brackets line up with
    /// operators.
    /// </summary>
    private static float Axis(float size) => (Upright.GlyphTop('−', size) + Upright.GlyphBottom('−', size)) / 2;

    private static void Metrics(MathBox box, float width, float height, float depth)
    {
        Assert.Equal(width, box.Width, Tolerance);
        Assert.Equal(height, box.Height, Tolerance);
        Assert.Equal(depth, box.Depth, Tolerance);
    }

    public static TheoryData<string, float, float, float> Rows()
    {
        var x = Ink(Slanted, "x", S);
        var a = Ink(Slanted, "a", S);
        var b = Ink(Slanted, "b", S);
        var plus = Ink(Upright, "+", S);
        var minus = Ink(Upright, "−", S);
        var eq = Ink(Upright, "=", S);
        var twelve = Ink(Upright, "12", S);
        // Spaces are counted in eighteenths of the font size: at 20 the medium one is 4.44 and the
        // thick one 5.56.
        const float medium = 4f / 18 * S, thick = 5f / 18 * S;
        return new()
        {
            // One italic letter: the glyph's own box.
            { "x", x.W, x.H, x.D },
            // A number is one upright glyph run.
            { "12", twelve.W, twelve.H, twelve.D },
            // A binary operator takes a medium space on each side.
            { "a+b", a.W + medium + plus.W + medium + b.W, MathF.Max(MathF.Max(a.H, b.H), plus.H), MathF.Max(MathF.Max(a.D, b.D), plus.D) },
            // A relation takes a thick space on each side.
            { "a=b", a.W + thick + eq.W + thick + b.W, MathF.Max(MathF.Max(a.H, b.H), eq.H), MathF.Max(a.D, b.D) },
            // A minus with nothing on its left is a sign: no space.
            { "-b", minus.W + b.W, MathF.Max(minus.H, b.H), MathF.Max(minus.D, b.D) },
            // A sign after a relation is a sign as well.
            { "a=-b", a.W + thick + eq.W + thick + minus.W + b.W, MathF.Max(MathF.Max(a.H, b.H), MathF.Max(eq.H, minus.H)), MathF.Max(a.D, b.D) },
        };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_space_their_atoms_by_class(string tex, float width, float height, float depth) =>
        Metrics(Set(tex), width, height, depth);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fraction_stacks_its_parts_about_the_axis_with_a_bar_between(bool display)
    {
        // Inline the parts are in script size (0.75 s) with a gap of 0.08 s; in display they keep the size, gap 0.12 s.
        float part = display ? S : 0.75f * S, gap = (display ? 0.12f : 0.08f) * S, t = 0.06f * S, axis = Axis(S);
        var one = Ink(Upright, "1", part);
        var two = Ink(Upright, "2", part);
        // The bar reaches 0.1 s, here 2 units, past the wider part on each side.
        float width = MathF.Max(one.W, two.W) + 2 * 0.1f * S;

        var box = Set(@"\frac{1}{2}", display);

        var num = box.Children[0];
        var bar = box.Children[1];
        var den = box.Children[2];
        Assert.Equal(MathBoxKind.Rule, bar.Kind);
        // A rule's Y is its lower edge, so half the thickness is taken from the axis to centre it.
        Assert.Equal(axis - t / 2, bar.Y, Tolerance);
        Assert.Equal(t, bar.Height, Tolerance);
        Assert.Equal(width, bar.Width, Tolerance);
        // The numerator's baseline must clear the bar's top edge by the gap plus its own depth.
        // Inline that gap is 1.6, in display 2.4.
        Assert.Equal(axis + t / 2 + gap + one.D, num.Y, Tolerance);
        Assert.Equal(axis - t / 2 - gap - two.H, den.Y, Tolerance);
        Assert.Equal((width - one.W) / 2, num.X, Tolerance);
        // The denominator's baseline has a negative Y, so turning its sign gives its distance
        // below; its own depth is added to that.
        Metrics(box, width, axis + t / 2 + gap + one.D + one.H, -(axis - t / 2 - gap - two.H) + two.D);
    }

    [Fact]
    public void A_nested_fraction_goes_down_one_more_size()
    {
        // The first Children[0] is the inner fraction, the second its numerator. Sizes go from 20
        // to 15 to 12, not to 0.75 of 15.
        var inner = Set(@"\frac{\frac{1}{2}}{3}").Children[0].Children[0];
        Assert.Equal(0.6f * S, inner.Size, Tolerance);
    }

    [Fact]
    public void A_root_puts_its_sign_before_and_its_bar_over_the_radicand()
    {
        var x = Ink(Slanted, "x", S);
        // The radicand keeps a clearance of 0.1 s, 2 units, below the bar.
        float t = 0.06f * S, top = x.H + 0.1f * S;

        var box = Set(@"\sqrt{x}");

        var surd = box.Children[0];
        var body = box.Children[1];
        Assert.Equal(MathBoxKind.Stroke, surd.Kind);
        Assert.Equal(0.6f * S, body.X, Tolerance);
        // The bar runs at the top over the whole radicand.
        var bar = surd.Points[^2..];
        // Stroke points lie on the middle of the line, so the bar is half a thickness above the
        // clearance and its upper edge is at top + t.
        Assert.Equal(top + t / 2, bar[0].Y, Tolerance);
        Assert.Equal(top + t / 2, bar[1].Y, Tolerance);
        Assert.True(bar[1].X >= body.X + x.W);
        // The sign's lowest point is on the radicand's baseline.
        Assert.Equal(0, surd.Points.Min(p => p.Y), Tolerance);
        // The width is 12 for the sign, then the radicand, then 2 beyond it. The stroke's lower
        // half reaches t / 2 under the baseline, which sets the depth when the radicand has less.
        Metrics(box, 0.6f * S + x.W + 0.1f * S, top + t, MathF.Max(x.D, t / 2));
    }

    [Fact]
    public void A_root_with_an_index_sets_it_small_over_the_sign()
    {
        var box = Set(@"\sqrt[3]{x}");
        // The index comes last in Children, after the sign and the radicand, though it is drawn to
        // their left.
        var index = box.Children[2];
        Assert.Equal(0.6f * S, index.Size, Tolerance);
        Assert.True(index.Y > 0);
        Assert.True(index.X + index.Width <= box.Children[1].X);
    }

    [Fact]
    public void A_superscript_is_raised_and_set_smaller()
    {
        var x = Ink(Slanted, "x", S);
        var two = Ink(Upright, "2", 0.75f * S);
        float xHeight = Upright.GlyphTop('x', S);
        // The shift is at least 0.38 s, 7.6 units; a script with a deep descent goes higher, so
        // that its bottom stays a quarter of the x-height above the baseline.
        float shift = MathF.Max(0.38f * S, two.D + 0.25f * xHeight);

        var box = Set("x^2");

        var sup = box.Children[1];
        Assert.Equal(0.75f * S, sup.Size, Tolerance);
        Assert.Equal(shift, sup.Y, Tolerance);
        Assert.Equal(x.W + 0.06f * S, sup.X, Tolerance);
        // The script stands 1.2 units after the base and is followed by 1 unit of space. It lies
        // wholly above the baseline, so the depth is that of the base.
        Metrics(box, x.W + 0.06f * S + two.W + 0.05f * S, MathF.Max(x.H, shift + two.H), x.D);
    }

    [Fact]
    public void A_subscript_is_lowered_and_both_scripts_stay_apart()
    {
        var sub = Set("x_2").Children[1];
        Assert.Equal(-0.2f * S, sub.Y, Tolerance);

        var both = Set("x_2^2");
        var sup = both.Children[1];
        var low = both.Children[2];
        // Distance from the superscript's bottom to the subscript's top, which must be at least
        // four rule thicknesses, 4.8 units.
        float gap = (sup.Y - sup.Depth) - (low.Y + low.Height);
        Assert.True(gap >= 4 * 0.06f * S - Tolerance, $"gap {gap}");
    }

    [Fact]
    public void Brackets_grow_only_when_what_they_hold_is_taller_than_the_glyph()
    {
        var flat = Set(@"\left(x\right)");
        // Child 1 is the content; only the brackets at 0 and 2 are checked.
        Assert.All(new[] { flat.Children[0], flat.Children[2] }, d => Assert.Equal(MathBoxKind.Glyph, d.Kind));

        var tall = Set(@"\left(\frac{a}{b}\right)", display: true);
        var fraction = tall.Children[1];
        var open = tall.Children[0];
        Assert.Equal(MathBoxKind.Stroke, open.Kind);
        float axis = Axis(S);
        // The farther reach of the fraction from the axis, up or down. With height 30, depth 10
        // and axis 6 it is 24, so the bracket needs height 30 and depth 18.
        float half = MathF.Max(fraction.Height - axis, fraction.Depth + axis);
        // Centred on the axis and reaching past the fraction both ways.
        Assert.True(open.Height >= axis + half && open.Depth >= half - axis);
        // Equal reach above and below the axis, with a wider tolerance than elsewhere.
        Assert.Equal(open.Height - axis, open.Depth + axis, 0.05f);
    }

    [Fact]
    public void A_display_sum_puts_its_limits_above_and_below_and_an_inline_one_beside()
    {
        // The trailing i makes a row of two atoms, so Children[0] is the sum with its limits.
        var display = Set(@"\sum_{i=1}^{n} i", display: true).Children[0];
        Assert.Equal(MathBoxKind.Limits, display.Kind);
        var op = display.Children[0];
        var upper = display.Children[1];
        var lower = display.Children[2];
        // The upper limit's lowest ink must be above the operator's highest, and the reverse
        // below.
        Assert.True(upper.Y - upper.Depth > op.Y + op.Height);
        Assert.True(lower.Y + lower.Height < op.Y - op.Depth);
        Assert.Equal(display.Width / 2, upper.X + upper.Width / 2, Tolerance);

        var inline = Set(@"\sum_{i=1}^{n} i").Children[0];
        Assert.Equal(MathBoxKind.Scripts, inline.Kind);
    }

    [Fact]
    public void A_limit_sets_lim_upright_with_its_condition_below_in_display()
    {
        var lim = Set(@"\lim_{x \to 0} x", display: true).Children[0];
        Assert.Equal(MathBoxKind.Limits, lim.Kind);
        Assert.Equal("lim", lim.Children[0].Glyphs);
        Assert.Equal(FontStyle.Regular, lim.Children[0].Style);
        // With no upper limit, child 1 is the lower one.
        Assert.True(lim.Children[1].Y < 0);
    }

    [Fact]
    public void An_integral_keeps_its_limits_beside_it()
    {
        var integral = Set(@"\int_0^1 x", display: true).Children[0];
        // Display style moves the limits of a sum but not of an integral, which is still a Scripts
        // box.
        Assert.Equal(MathBoxKind.Scripts, integral.Kind);
        Assert.True(integral.Children[1].X >= integral.Children[0].Width);
    }

    [Fact]
    public void A_matrix_centres_its_rows_on_the_axis_inside_grown_brackets()
    {
        var box = Set(@"\begin{pmatrix} 1 & 0 \\ 0 & 1 \end{pmatrix}");
        Assert.Equal(MathBoxKind.Fenced, box.Kind);
        var table = box.Children[1];
        Assert.Equal(MathBoxKind.Array, table.Kind);
        // Cells are in one list, row after row: 0 and 1 are the first row, 2 and 3 the second.
        Assert.Equal(4, table.Children.Count);
        // Half of height minus depth is the table's middle above the baseline: 30 and 18 would
        // give 6.
        Assert.Equal(Axis(S), (table.Height - table.Depth) / 2, Tolerance);
        Assert.Equal(table.Children[0].Y, table.Children[1].Y, Tolerance);
        Assert.True(table.Children[2].Y < table.Children[0].Y);
        Assert.Equal(MathBoxKind.Stroke, box.Children[0].Kind);
    }

    [Fact]
    public void Cases_have_a_brace_on_the_left_only_and_left_aligned_cells()
    {
        var box = Set(@"\begin{cases} x & x \ge 0 \\ -x & x < 0 \end{cases}");
        Assert.Equal(MathBoxKind.Stroke, box.Children[0].Kind);
        // The absent right bracket is an empty Space box, so the content stays at index 1.
        Assert.Equal(MathBoxKind.Space, box.Children[2].Kind);
        var table = box.Children[1];
        // Items 0 and 2 are the first cells of both rows. As x and -x differ in width, centring
        // would give them different X values.
        Assert.Equal(table.Children[0].X, table.Children[2].X, Tolerance);
    }

    [Fact]
    public void Text_is_upright_with_its_spaces_and_greek_letters_are_italic()
    {
        var text = Set(@"\text{m/s}");
        Assert.Equal(Upright.Measure("m/s", S), text.Width, Tolerance);
        Assert.Equal(FontStyle.Regular, text.Style);
        var alpha = Set(@"\alpha");
        Assert.Equal("α", alpha.Glyphs);
        Assert.Equal(FontStyle.Italic, alpha.Style);
        Assert.Equal("Δ", Set(@"\Delta").Glyphs);
    }

    [Fact]
    public void Vector_and_overline_draw_above_their_body()
    {
        var v = Set(@"\vec{v}");
        // Child 0 is the body, the rest are the arrow's strokes; even their lowest point must be
        // above the body.
        Assert.True(v.Children.Skip(1).All(c => c.Kind == MathBoxKind.Stroke && c.Points.Min(p => p.Y) > v.Children[0].Height));
        var bar = Set(@"\overline{AB}");
        Assert.Equal(MathBoxKind.Rule, bar.Children[1].Kind);
        Assert.True(bar.Children[1].Y > bar.Children[0].Height);
        Assert.Equal(bar.Children[0].Width, bar.Children[1].Width, Tolerance);
    }

    [Fact]
    public void Everything_scales_with_the_font_size()
    {
        // One tree is set at both sizes, so the size alone can make the results differ.
        var parse = TexParser.Parse(@"x = \frac{-b \pm \sqrt{b^2 - 4ac}}{2a}").Root!;
        var small = new MathTypesetter(10, FontStyle.Regular).Set(parse, MathTypesetter.Display);
        var large = new MathTypesetter(20, FontStyle.Regular).Set(parse, MathTypesetter.Display);
        Assert.Equal(2 * small.Width, large.Width, 0.02f);
        Assert.Equal(2 * small.Height, large.Height, 0.02f);
        Assert.Equal(2 * small.Depth, large.Depth, 0.02f);
    }
}
