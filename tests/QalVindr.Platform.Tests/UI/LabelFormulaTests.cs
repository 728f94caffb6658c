/*
 * Puts a label in a new scene, draws the scene into a command list and checks the commands that a
 * formula in the text leaves there. A fraction bar is a Rect command, a root sign a Lines command
 * and glyph runs are Text commands, so parts are picked out by kind and by the run's text.
 * Coordinates have y pointing up, and a text command's Min is the start of its baseline.
 */
using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

/// <summary>What a label with formulas draws: glyphs, bars and strokes where the box tree puts them.</summary>
public class LabelFormulaTests
{
    private const float Size = 20;

    private static (Scene Scene, Label Label) NewLabel(string text, float width = 300, float height = 200)
    {
        var scene = new Scene(TestCanvas.Size);
        var o = scene.CreateObject("label");
        o.Rect.SetSize(new Vector2(width, height));
        var label = o.AddComponent<Label>();
        label.FontSize = Size;
        label.Color = new Rgba(10, 20, 30);
        label.Text = text;
        return (scene, label);
    }

    private static DrawCommand[] Draw(Scene scene)
    {
        var list = new DrawList();
        scene.Draw(list);
        return list.Commands.ToArray();
    }

    /// <summary>
    /// A command carries a string and a range to draw from it, so comparing the whole string could
    /// match more than the run.
    /// </summary>
    private static string Text(DrawCommand c) => c.Text!.Substring(c.TextStart, c.TextLength);

    [Fact]
    public void A_fraction_draws_its_bar_between_numerator_and_denominator_in_the_texts_colour()
    {
        var (scene, label) = NewLabel(@"So <math>\frac{1}{2}</math>");
        var commands = Draw(scene);

        var bar = Assert.Single(commands, c => c.Kind == DrawCommandKind.Rect);
        var one = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c) == "1");
        var two = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c) == "2");
        Assert.Equal(label.Color, bar.Color);
        // The bar's Min is its lower edge, so adding the height gives the upper one, which the
        // baseline of the "1" must clear.
        Assert.True(one.Min.Y > bar.Min.Y + bar.Size.Y, "numerator above the bar");
        Assert.True(two.Min.Y < bar.Min.Y, "denominator below the bar");
        Assert.Equal(0.75f * Size, one.FontSize, 0.01f);
        // The bar starts after "So ".
        var so = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c) == "So ");
        Assert.Equal(so.Min.X + Font.Get(FontStyle.Regular).Measure("So ", Size), bar.Min.X, 0.01f);
    }

    [Fact]
    public void A_root_draws_its_sign_as_one_stroke_over_the_radicand()
    {
        var (scene, _) = NewLabel(@"<math>\sqrt{x}</math>");
        var commands = Draw(scene);

        var stroke = Assert.Single(commands, c => c.Kind == DrawCommandKind.Lines);
        var x = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c) == "x");
        // Both in canvas space: the stroke's points are relative to the root sign's box.
        var bar = stroke.Points!.Select(p => Vector2.Transform(p, stroke.Transform)).ToArray()[^2..];
        var at = Vector2.Transform(x.Min, x.Transform);
        // The last two points of the stroke are the ends of the line over the radicand, left end
        // first.
        Assert.Equal(bar[0].Y, bar[1].Y, 0.01f);
        // The unsigned gap from the baseline must exceed the height of the x's ink, or the line
        // would cut through the glyph.
        Assert.True(MathF.Abs(bar[0].Y - at.Y) > Font.Get(FontStyle.Italic).GlyphTop('x', Size), "bar above the x");
        Assert.True(bar[0].X < at.X && bar[1].X > at.X + Font.Get(FontStyle.Italic).Advance('x', Size) - 0.5f);
        Assert.Equal(FontStyle.Italic, x.FontStyle);
    }

    [Fact]
    public void A_formula_that_cannot_be_typeset_is_drawn_as_its_source_in_the_error_colour()
    {
        var (scene, _) = NewLabel(@"a <math>\nope{x}</math> b");
        var commands = Draw(scene);

        var source = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c).Contains(@"\nope{x}"));
        Assert.Equal(RichTextParser.ErrorColor, source.Color);
        Assert.DoesNotContain(commands, c => c.Kind is DrawCommandKind.Rect or DrawCommandKind.Lines);
    }

    [Fact]
    public void A_display_formula_is_centred_on_its_own_line_in_a_left_aligned_label()
    {
        var (scene, label) = NewLabel(@"Then <math display>x</math>", width: 300);
        label.Alignment = TextAlignment.UpperLeft;
        var commands = Draw(scene);

        var then = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c).StartsWith("Then", StringComparison.Ordinal));
        var x = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && Text(c) == "x");
        // The box is 300 wide around its pivot, so its left edge is at -150.
        Assert.Equal(-150, then.Min.X, 0.01f);
        var width = Font.Get(FontStyle.Italic).Advance('x', Size);
        // A formula of width w centred on x 0 starts at -w / 2; following the label's own
        // alignment would put it at -150.
        Assert.Equal(-width / 2, x.Min.X, 0.01f);
        Assert.True(x.Min.Y < then.Min.Y);
    }

    [Fact]
    public void A_formula_grows_with_the_labels_font_size()
    {
        var (scene, label) = NewLabel(@"<math>\frac{a}{b}</math>");
        var small = Assert.Single(Draw(scene), c => c.Kind == DrawCommandKind.Rect).Size;
        label.FontSize = 2 * Size;
        // Draw makes a new list for each call, so this one holds just the bar at size 40. Its
        // thickness must double along with its length.
        var large = Assert.Single(Draw(scene), c => c.Kind == DrawCommandKind.Rect).Size;
        Assert.Equal(2 * small.X, large.X, 0.01f);
        Assert.Equal(2 * small.Y, large.Y, 0.01f);
    }
}
