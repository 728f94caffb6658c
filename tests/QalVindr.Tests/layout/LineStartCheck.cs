using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.Tests.layout;

/// <summary>
/// Checks the line breaks of every text under an object as they are laid out now: no wrapped line may start with
/// a relation or a binary operator (a line the text itself starts, after a newline, may), and none may be wider
/// than its label (a formula too wide for the line breaks after a relation instead).
/// </summary>
public static class LineStartCheck
{
    public static List<string> Faults(UIObject root)
    {
        var faults = new List<string>();
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            var layout = label.CurrentLayout;
            var lines = layout.Lines;
            for (int i = 0; i < lines.Length; i++)
                if (label.Wrap && lines[i].Width > label.Rect.Width + 0.75f)
                    faults.Add($"line {i + 1} of \"{label.Text}\" is {lines[i].Width:0.#} wide in a label of {label.Rect.Width:0.#}");
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].SegmentCount == 0)
                    continue;
                var first = layout.Segments[lines[i].FirstSegment];
                if (AfterNewline(layout.Text, first.Start))
                    continue;
                bool bad = first.IsFormula
                    ? layout.Formulas[first.Formula].StartsWithRelationOrOperator
                    : MathSymbols.IsRelationOrOperator(layout.Text[first.Start]);
                if (bad)
                    faults.Add($"line {i + 1} of \"{label.Text}\" starts with \"{Start(layout, first)}\"");
            }
        }
        return faults;
    }

    private static bool AfterNewline(string text, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            if (text[i] == '\n')
                return true;
            if (!char.IsWhiteSpace(text[i]))
                return false;
        }
        return true;
    }

    private static string Start(TextLayout layout, TextSegment segment) =>
        segment.IsFormula ? layout.Formulas[segment.Formula].LeadingGlyphs : layout.Text.Substring(segment.Start, Math.Min(12, segment.Length));
}
