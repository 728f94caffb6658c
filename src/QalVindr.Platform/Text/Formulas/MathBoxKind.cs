namespace QalVindr.Platform.Text.Formulas;

/// <summary>What a typeset box is; boxes that draw are glyphs, rules and strokes, the rest hold children.</summary>
public enum MathBoxKind : byte
{
    Row,
    Glyph,
    Rule,
    Stroke,
    Space,
    Fraction,
    Radical,
    Scripts,
    Limits,
    Fenced,
    Accent,
    Array,
}
