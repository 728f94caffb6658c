namespace QalVindr.Platform.Text.Formulas;

/// <summary>Finds the formulas of a rich text that would be shown as source in the error colour, for checks before publishing.</summary>
public static class FormulaProblems
{
    public static List<FormulaProblem> Find(string text)
    {
        var problems = new List<FormulaProblem>();
        if (text.IndexOf("<math", StringComparison.OrdinalIgnoreCase) < 0)
            return problems;
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, true, runs);
        foreach (var run in runs)
        {
            if (run.Kind == TextRunKind.MathUnclosed)
                problems.Add(new FormulaProblem(run.Start, "The <math> tag is never closed with </math>."));
            else if (run.Kind is TextRunKind.Math or TextRunKind.MathDisplay
                && TexParser.Parse(text, run.Start, run.Length) is { Ok: false } parse)
                problems.Add(new FormulaProblem(run.Start + parse.ErrorOffset, parse.Error!));
        }
        return problems;
    }
}
