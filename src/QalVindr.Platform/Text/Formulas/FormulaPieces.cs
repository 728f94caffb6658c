namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// Typesets the TeX source of a &lt;math&gt; run and cuts an inline formula after its top-level relations (not
/// before a sign, which stays with the relation).
/// </summary>
public static class FormulaPieces
{
    /// <summary>
    /// Appends the pieces of the formula in <paramref name="text"/> from <paramref name="start"/> to
    /// <paramref name="pieces"/>: one for a display formula, one per part between top-level relations inline.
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
            // A sign after a relation stays with it: no line may start with "−".
            bool cut = !display && !last && row.Children[i].Atom == TexAtom.Relation && row.Children[i + 1].Atom != TexAtom.Relation
                && !(FormulaPiece.FirstGlyph(row.Children[i + 1]) is { Length: > 0 } next && MathSymbols.IsRelationOrOperator(next[0]));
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
