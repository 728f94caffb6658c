using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// Typesets the TeX source of a &lt;math&gt; run and cuts it after its top-level relations, where a line may
/// break (a cut before a sign only when nothing else fits).
/// </summary>
public static class FormulaPieces
{
    /// <summary>
    /// Appends the pieces of the formula in <paramref name="text"/> from <paramref name="start"/> to
    /// <paramref name="pieces"/>: one per part between top-level relations. A display formula too wide for its
    /// line thus breaks after a relation as well, each of its lines centred.
    /// Returns the parse, whose fault (if any) means nothing was appended.
    /// </summary>
    public static TexParse Add(string text, int start, int length, float size, FontStyle style, bool display, List<FormulaPiece> pieces)
    {
        var parse = TexParser.Parse(text, start, length);
        if (parse.Root is not { } root)
            return parse;
        var typesetter = new MathTypesetter(size, style);
        var row = typesetter.Set(root, display ? MathTypesetter.Display : MathTypesetter.TextStyle);
        if (row.Kind != MathBoxKind.Row)
        {
            var wrapper = new MathBox(MathBoxKind.Row, 0) { Width = row.Width, Height = row.Height, Depth = row.Depth };
            wrapper.Add(row, 0, 0);
            row = wrapper;
        }
        int count = row.Children.Count;
        if (count == 0)
        {
            pieces.Add(new FormulaPiece(row, 0, 0, start, length, display));
            return parse;
        }
        int first = 0;
        for (int i = 0; i < count; i++)
        {
            bool last = i == count - 1;
            // Before a sign the cut is a last resort: the layout breaks there only when nothing else fits.
            bool cut = !last && row.Children[i].Atom == TexAtom.Relation && row.Children[i + 1].Atom != TexAtom.Relation;
            if (!cut && !last)
                continue;
            int sourceStart = first == 0 ? start : row.Children[first].Source;
            int sourceEnd = last ? start + length : row.Children[i + 1].Source;
            pieces.Add(new FormulaPiece(row, first, i + 1 - first, sourceStart, sourceEnd - sourceStart, display));
            first = i + 1;
        }
        return parse;
    }
}
