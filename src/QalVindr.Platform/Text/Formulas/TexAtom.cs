namespace QalVindr.Platform.Text.Formulas;

/// <summary>The spacing class of a node in a row, as in TeX: it decides the space between neighbours.</summary>
public enum TexAtom : byte
{
    Ordinary,
    Operator,
    Binary,
    Relation,
    Open,
    Close,
    Punctuation,
    Inner,
}
