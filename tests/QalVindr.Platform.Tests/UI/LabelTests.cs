/*
 * Checks where a label draws its runs, what size it asks for, when it makes its parent's layout
 * dirty and how it shortens a line. NewLabel builds a label in its own scene and TextCommands
 * draws that scene, so a property set between the two must show in the next draw. Expected
 * positions and sizes are worked out from the regular font's metrics. A whole number as the last
 * argument of Assert.Equal is a count of decimal places, not a tolerance.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class LabelTests
{
    private const float Size = 16;
    private static readonly Font Regular = Font.Get(FontStyle.Regular);

    private static (Scene Scene, Label Label) NewLabel(string text, float width = 200, float height = 100)
    {
        var scene = new Scene(TestCanvas.Size);
        var o = scene.CreateObject("label");
        o.Rect.SetSize(new Vector2(width, height));
        var label = o.AddComponent<Label>();
        label.FontSize = Size;
        label.Text = text;
        return (scene, label);
    }

    private static DrawCommand[] TextCommands(Scene scene)
    {
        var list = new DrawList();
        scene.Draw(list);
        return list.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToArray();
    }

    // The rectangle is 200 × 100 around its pivot: x from -100 to 100, y from -50 (bottom) to 50 (top).
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, "top")]
    [InlineData(TextAlignment.UpperCenter, 0.5f, "top")]
    [InlineData(TextAlignment.UpperRight, 1f, "top")]
    [InlineData(TextAlignment.MiddleLeft, 0f, "middle")]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, "middle")]
    [InlineData(TextAlignment.MiddleRight, 1f, "middle")]
    [InlineData(TextAlignment.LowerLeft, 0f, "bottom")]
    [InlineData(TextAlignment.LowerCenter, 0.5f, "bottom")]
    [InlineData(TextAlignment.LowerRight, 1f, "bottom")]
    [InlineData(TextAlignment.MiddleLeftGlyphs, 0f, "ink")]
    [InlineData(TextAlignment.MiddleCenterGlyphs, 0.5f, "ink")]
    [InlineData(TextAlignment.MiddleRightGlyphs, 1f, "ink")]
    public void Alignment_places_the_baseline(TextAlignment alignment, float horizontal, string vertical)
    {
        var (scene, label) = NewLabel("Hxa");
        label.Alignment = alignment;
        float width = Regular.Measure("Hxa", Size), ascent = Regular.Ascent(Size), lineHeight = Regular.LineHeight(Size);
        float top = Regular.GlyphTop("Hxa", Size), bottom = Regular.GlyphBottom("Hxa", Size);
        // The first three arms give a baseline one ascent below the top of the line box. With a
        // line height of 20 and an ascent of 15, top gives 35, middle 50 - 40 - 15 = -5 and bottom
        // -50 + 20 - 15 = -45. The last arm ignores the line box and puts the middle of the ink at
        // 0.
        float y = vertical switch
        {
            "top" => 50 - ascent,
            "middle" => 50 - (100 - lineHeight) / 2 - ascent,
            "bottom" => -50 + lineHeight - ascent,
            _ => -(top + bottom) / 2,
        };
        var command = Assert.Single(TextCommands(scene));
        // The width left over, 200 - width, goes to the left of the text in the share given by
        // horizontal.
        Assert.Equal(-100 + (200 - width) * horizontal, command.Min.X, 3);
        Assert.Equal(y, command.Min.Y, 3);
        Assert.Equal(command.Min, label.LineOrigin(0));
    }

    [Fact]
    public void Centring_on_glyphs_differs_from_the_line_box_for_text_without_descenders()
    {
        var (scene, label) = NewLabel("xxx");
        label.Alignment = TextAlignment.MiddleLeft;
        var box = TextCommands(scene)[0].Min.Y;
        label.Alignment = TextAlignment.MiddleLeftGlyphs;
        var ink = TextCommands(scene)[0].Min.Y;
        Assert.True(MathF.Abs(box - ink) > 0.5f);
        // The x has no descender, so half its ink height above the baseline is the ink's middle,
        // which must be at 0.
        Assert.Equal(0, ink + Regular.GlyphTop("xxx", Size) / 2, 2);
    }

    [Fact]
    public void Draws_one_command_per_run_per_line_with_run_colours()
    {
        var (scene, label) = NewLabel("a <b>bold</b>\n<color=red>c</color>");
        label.Color = new Rgba(1, 2, 3);
        var commands = TextCommands(scene);
        // The line break ends a run and belongs to no command.
        Assert.Equal(["a ", "bold", "c"], commands.Select(c => c.Text!.Substring(c.TextStart, c.TextLength)));
        Assert.Equal([FontStyle.Regular, FontStyle.Bold, FontStyle.Regular], commands.Select(c => c.FontStyle));
        Assert.Equal([new Rgba(1, 2, 3), new Rgba(1, 2, 3), new Rgba(255, 0, 0)], commands.Select(c => c.Color));
        Assert.Equal(commands[0].Min.Y, commands[1].Min.Y);
        Assert.Equal(commands[0].Min.Y - Regular.LineHeight(Size), commands[2].Min.Y, 3);
        Assert.Equal(commands[0].Min.X + Regular.Measure("a ", Size), commands[1].Min.X, 3);
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn_as_written()
    {
        var (scene, label) = NewLabel("<b>x</b>");
        label.RichText = false;
        var command = Assert.Single(TextCommands(scene));
        Assert.Equal("<b>x</b>", command.Text!.Substring(command.TextStart, command.TextLength));
    }

    [Theory]
    [InlineData(1000f, true, 1)]
    [InlineData(120f, true, 4)]
    [InlineData(120f, false, 1)]
    public void Preferred_height_is_measured_at_the_current_width(float width, bool wrap, int expectedLines)
    {
        // Four words that each take most of 120 units at size 16.
        var (_, label) = NewLabel("wonderful beautiful marvelous excellent", width);
        label.Wrap = wrap;
        Assert.Equal(expectedLines * Regular.LineHeight(Size), label.PreferredHeight, 3);
        // The preferred width is that of the unwrapped text, whatever the label's width or Wrap.
        Assert.Equal(Regular.Measure("wonderful beautiful marvelous excellent", Size), label.PreferredWidth, 3);
    }

    [Fact]
    public void Preferred_height_follows_a_width_change()
    {
        var (_, label) = NewLabel("wonderful beautiful marvelous excellent", 1000);
        Assert.Equal(Regular.LineHeight(Size), label.PreferredHeight, 3);
        // Axis 0 is x. The height was read once at width 1000, so a measure kept from then would
        // still say one line.
        label.Rect.SetSize(0, 120);
        Assert.Equal(4 * Regular.LineHeight(Size), label.PreferredHeight, 3);
    }

    [Fact]
    public void Unchanged_labels_measure_and_draw_without_allocating()
    {
        var (scene, label) = NewLabel("the quick brown <b>fox</b> jumps over the lazy dog", 120);
        var list = new DrawList();
        // One draw and one read of each measure beforehand make the layouts and grow the list, so
        // that their allocations fall outside the count.
        scene.Draw(list);
        _ = label.PreferredHeight;
        // The unwrapped measure is made on its first use.
        _ = label.PreferredWidth;
        // The counter is per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = label.PreferredHeight;
            _ = label.PreferredWidth;
            scene.Draw(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Changing_text_or_style_marks_the_enclosing_layout_dirty()
    {
        var scene = new Scene(TestCanvas.Size);
        var column = scene.CreateObject("column");
        column.AddComponent<VerticalLayout>();
        var o = new UIObject("label");
        o.SetParent(column);
        var label = o.AddComponent<Label>();
        label.Text = "a";
        // The step clears the layouts queued by building the scene, so the counts below start from
        // zero.
        scene.Step(1 / 60f);
        label.Text = "a";
        Assert.Equal(0, scene.Layout.PendingCount);
        label.Text = "b";
        Assert.Equal(1, scene.Layout.PendingCount);
        scene.Step(1 / 60f);
        // Colour changes no measure, so it must queue nothing, while a bold style changes glyph
        // widths.
        label.Color = Rgba.White;
        Assert.Equal(0, scene.Layout.PendingCount);
        label.Style = FontStyle.Bold;
        Assert.Equal(1, scene.Layout.PendingCount);
    }

    [Fact]
    public void Labels_let_hits_through_and_clones_lay_out_on_their_own()
    {
        var (_, label) = NewLabel("one");
        Assert.False(label.RaycastTarget);
        // The layout exists before cloning, so a copy that shared it would fail one of the heights
        // below.
        _ = label.PreferredHeight;
        var copy = label.Owner.Clone().GetComponent<Label>()!;
        copy.Text = "one\ntwo";
        Assert.Equal(Regular.LineHeight(Size), label.PreferredHeight, 3);
        Assert.Equal(2 * Regular.LineHeight(Size), copy.PreferredHeight, 3);
    }

    [Theory]
    [InlineData("Short", 200, "Short")]
    [InlineData("From Constantinople to the French Revolution", 200, null)]
    [InlineData("From Constantinople to the French Revolution", 5, "…")]
    public void An_ellipsis_label_cuts_a_line_that_does_not_fit_and_keeps_the_whole_text(string text, float width, string? expected)
    {
        var (scene, label) = NewLabel(text, width, 30);
        label.Wrap = false;
        label.RichText = false;
        label.Ellipsis = true;

        var shown = label.ShownText;

        Assert.Equal(text, label.Text);
        // Null stands for a cut whose place depends on the font, so just its shape is checked.
        if (expected != null)
            Assert.Equal(expected, shown);
        else
            Assert.Matches("^From Constantinople.*…$", shown);
        // A width of 5 cannot hold even the ellipsis, which is then shown alone although it is too
        // wide.
        Assert.True(label.CurrentLayout.Width <= width || shown == "…", $"'{shown}' is {label.CurrentLayout.Width} wide in {width}");
        // A little more room would not have held one more character.
        if (shown.Length > 1 && shown != text)
        {
            // The length of shown counts the ellipsis, so this takes one character more than was
            // kept: for "From C…" it tries "From Co…". When that character is a space, trimming
            // gives shown again, which passes.
            var longer = text[..(shown.Length)].TrimEnd() + "…";
            Assert.True(Regular.Measure(longer, Size) > width - 0.5f || longer == shown);
        }
        var drawn = TextCommands(scene);
        Assert.Equal(shown, string.Concat(drawn.Select(c => c.Text!.Substring(c.TextStart, c.TextLength))));
    }
}
