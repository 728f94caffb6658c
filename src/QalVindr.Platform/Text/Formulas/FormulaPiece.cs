using System.Numerics;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// A typeset formula, or one part of an inline formula that may end a line: a run of the top row's boxes from
/// one break (after a top-level relation) to the next. Placed like a glyph: its origin on the text's baseline.
/// </summary>
public sealed class FormulaPiece
{
    internal FormulaPiece(MathBox root, int first, int count, int sourceStart, int sourceLength, bool display)
    {
        Root = root;
        First = first;
        Count = count;
        SourceStart = sourceStart;
        SourceLength = sourceLength;
        Display = display;
        var children = root.Children;
        if (count == 0)
            return;
        Left = children[first].X;
        var end = first + count < children.Count ? children[first + count].X : root.Width;
        Width = end - Left;
        for (int i = first; i < first + count; i++)
        {
            Height = MathF.Max(Height, children[i].Y + children[i].Height);
            Depth = MathF.Max(Depth, children[i].Depth - children[i].Y);
        }
    }

    /// <summary>The formula's top row; the piece draws <see cref="Count"/> of its children from <see cref="First"/>.</summary>
    public MathBox Root { get; }

    public int First { get; }

    public int Count { get; }

    /// <summary>Where the piece's first box stands in the row.</summary>
    public float Left { get; }

    /// <summary>Advance width, up to the next piece (the space after a relation included).</summary>
    public float Width { get; }

    public float Height { get; }

    public float Depth { get; }

    /// <summary>The piece's TeX source in the text: selecting the piece selects (and copies) this.</summary>
    public int SourceStart { get; }

    public int SourceLength { get; }

    /// <summary>A formula set on a line of its own.</summary>
    public bool Display { get; }

    /// <summary>Whether the piece's first box is a relation or an operator, a sign: no line may start with it.</summary>
    public bool StartsWithRelationOrOperator => Count > 0 && FirstGlyph(Root.Children[First]) is { Length: > 0 } g && MathSymbols.IsRelationOrOperator(g[0]);

    /// <summary>Whether the piece's last box is a relation or a binary operator (a line may break after it).</summary>
    public TexAtom EndAtom => Count > 0 ? Root.Children[First + Count - 1].Atom : TexAtom.Ordinary;

    /// <summary>The first characters the piece draws (for tests and the line checks).</summary>
    public string LeadingGlyphs => Count > 0 ? FirstGlyph(Root.Children[First]) ?? "" : "";

    private static string? FirstGlyph(MathBox box)
    {
        if (box.Kind == MathBoxKind.Glyph)
            return box.Glyphs;
        if (box.Kind is MathBoxKind.Row or MathBoxKind.Scripts)
            foreach (var child in box.Children)
                if (FirstGlyph(child) is { } g)
                    return g;
        return null;
    }

    /// <summary>Draws the piece with its origin at <paramref name="origin"/> (local space of <paramref name="transform"/>, y-up).</summary>
    public void Draw(DrawList list, in Matrix3x2 transform, Vector2 origin, Rgba color)
    {
        var children = Root.Children;
        var start = origin - new Vector2(Left, 0);
        for (int i = First; i < First + Count; i++)
            Draw(list, transform, children[i], start, color);
    }

    private static void Draw(DrawList list, in Matrix3x2 transform, MathBox box, Vector2 parent, Rgba color)
    {
        var at = parent + new Vector2(box.X, box.Y);
        switch (box.Kind)
        {
            case MathBoxKind.Glyph:
                list.Text(transform, at, box.Glyphs, 0, box.Glyphs.Length, box.Size, box.Style, color);
                return;
            case MathBoxKind.Rule:
                list.Rect(transform, at, new Vector2(box.Width, box.Height), color);
                return;
            case MathBoxKind.Stroke:
                list.Lines(Matrix3x2.CreateTranslation(at) * transform, box.Points, box.Size, color);
                return;
        }
        foreach (var child in box.Children)
            Draw(list, transform, child, at, color);
    }
}
