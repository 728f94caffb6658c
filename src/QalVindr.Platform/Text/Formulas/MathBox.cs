using System.Numerics;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// One box of a typeset formula. A box has an origin on its baseline at its left edge; <see cref="Height"/> goes
/// up from the baseline and <see cref="Depth"/> down. <see cref="X"/> and <see cref="Y"/> place the origin in
/// the parent's box, y-up.
/// </summary>
public sealed class MathBox
{
    private static readonly List<MathBox> NoChildren = [];

    private List<MathBox>? children;

    public MathBox(MathBoxKind kind, int source) => (Kind, Source) = (kind, source);

    public MathBoxKind Kind { get; }

    /// <summary>Where in the TeX source the box comes from (offset of its node).</summary>
    public int Source { get; }

    public float Width { get; set; }

    public float Height { get; set; }

    public float Depth { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>The spacing class of the box in its row.</summary>
    public TexAtom Atom { get; set; }

    /// <summary>For a glyph box: the characters drawn from its origin.</summary>
    public string Glyphs { get; set; } = "";

    /// <summary>For a glyph box: the font size; for a rule or stroke: the thickness.</summary>
    public float Size { get; set; }

    public FontStyle Style { get; set; }

    /// <summary>For a stroke: the polyline, relative to the box's origin, y-up.</summary>
    public Vector2[] Points { get; set; } = [];

    public List<MathBox> Children => children ?? NoChildren;

    public MathBox Add(MathBox child, float x, float y)
    {
        child.X = x;
        child.Y = y;
        (children ??= []).Add(child);
        return child;
    }

    /// <summary>The child list, made with room for <paramref name="count"/> children, for a caller that places them itself (Y = 0).</summary>
    internal List<MathBox> Reserve(int count) => children ??= new List<MathBox>(count);

    /// <summary>The number of boxes in this subtree, itself included.</summary>
    public int Count()
    {
        int n = 1;
        foreach (var c in Children)
            n += c.Count();
        return n;
    }

    public override string ToString() => $"{Kind} {Glyphs} w={Width:0.##} h={Height:0.##} d={Depth:0.##} at ({X:0.##}, {Y:0.##})";
}
