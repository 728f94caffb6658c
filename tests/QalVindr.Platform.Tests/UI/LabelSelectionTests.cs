/*
 * Checks how a label maps between canvas points, indices in its source text and the text a
 * selection yields. Indices count markup characters, though SelectedText leaves them out. IndexAt
 * takes canvas points, so line origins go through the label's world matrix first.
 */
using System.Numerics;
using CsCheck;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class LabelSelectionTests
{
    private static Label NewLabel(string text)
    {
        var scene = new Scene(TestCanvas.Size);
        var o = scene.CreateObject("label");
        o.Rect.SetSize(new Vector2(200, 100));
        var label = o.AddComponent<Label>();
        label.FontSize = 16;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// In "&lt;b&gt;bold&lt;/b&gt; plain" index 4 is the "o" and 9 falls inside the closing tag, so
    /// 4 to 9 yields "old".
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", 0, 7, "one\ntwo")]
    [InlineData("<b>bold</b> plain", 0, 17, "bold plain")]
    [InlineData("<b>bold</b> plain", 4, 9, "old")]
    [InlineData("<color=#FF0000>red</color>", 15, 26, "red")]
    [InlineData("words that wrap across the narrow label several times", 0, 54, "words that wrap across the narrow label several times")]
    [InlineData("abc", 2, 2, "")]
    public void The_selected_text_is_the_shown_text_without_markup(string text, int start, int end, string expected)
    {
        var label = NewLabel(text);
        // The ends are passed in reverse, so a selection made backwards must give the same text.
        label.Select(end, start);

        Assert.Equal(expected, label.SelectedText);
    }

    [Fact]
    public void The_index_at_a_point_follows_the_lines_and_characters()
    {
        var label = NewLabel("first\nsecond");
        var first = Vector2.Transform(label.LineOrigin(0), label.Rect.WorldMatrix);
        var second = Vector2.Transform(label.LineOrigin(1), label.Rect.WorldMatrix);

        Assert.Equal(0, label.IndexAt(first + new Vector2(-50, 4)));
        Assert.Equal(5, label.IndexAt(first + new Vector2(500, 4)));
        Assert.Equal(6, label.IndexAt(second + new Vector2(0, 4)));
        // Points beyond the text clamp: far right of the last line and far below it gives 12, the
        // length of the text.
        Assert.Equal(12, label.IndexAt(second + new Vector2(500, -200)));
    }

    [Fact]
    public void Any_point_over_any_text_gives_an_index_inside_the_text() =>
        Gen.Select(Gen.String, Gen.Float[-1000, 1000], Gen.Float[-1000, 1000]).Sample((text, x, y) =>
        {
            var label = NewLabel(text);
            var index = label.IndexAt(new Vector2(x, y));
            Assert.InRange(index, 0, label.Text.Length);
            label.Select(0, index);
            // Read just to see that no generated text makes it throw.
            _ = label.SelectedText;
        }, iter: 300);
}
