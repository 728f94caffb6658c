namespace QalVindr.Platform.Text.Formulas;

/// <summary>The structures of the TeX subset.</summary>
public enum TexNodeKind : byte
{
    /// <summary>A list of nodes set side by side (<see cref="TexNode.Items"/>).</summary>
    Row,

    /// <summary>One symbol, number or function name (<see cref="TexNode.Text"/>), with its spacing class.</summary>
    Symbol,

    /// <summary>Upright text from \text{…}, spaces kept.</summary>
    Text,

    /// <summary>Horizontal space of <see cref="TexNode.Space"/> ems.</summary>
    Space,

    /// <summary>\frac{A}{B}.</summary>
    Fraction,

    /// <summary>\sqrt{A}, with the index B of \sqrt[B]{A}.</summary>
    Radical,

    /// <summary>A base A with a superscript B and a subscript C (either may be missing).</summary>
    Scripts,

    /// <summary>A large operator (\sum, \int, \lim…) named by <see cref="TexNode.Text"/> with its limits B (above) and C (below).</summary>
    LargeOperator,

    /// <summary>\left… A \right…: brackets <see cref="TexNode.Text"/> (two characters, '.' for none) that grow with A.</summary>
    Fenced,

    /// <summary>\vec{A}.</summary>
    Vector,

    /// <summary>\overline{A}.</summary>
    Overline,

    /// <summary>A table of cells (<see cref="TexNode.Items"/>, row by row, <see cref="TexNode.Columns"/> wide): cases or a matrix.</summary>
    Array,
}
