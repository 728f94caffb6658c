namespace QalVindr.Platform.Text.Formulas;

/// <summary>One node of a parsed formula; which fields count depends on <see cref="Kind"/>.</summary>
public sealed class TexNode
{
    public TexNode(TexNodeKind kind, int start) => (Kind, Start, End) = (kind, start, start);

    public TexNodeKind Kind { get; }

    public TexAtom Atom { get; set; }

    /// <summary>The characters drawn (a symbol, a function name, text), or a fenced node's two brackets.</summary>
    public string Text { get; set; } = "";

    /// <summary>True for letters set in the italic face.</summary>
    public bool Italic { get; set; }

    // Most nodes are symbols without items: the list is made on first use.
    private List<TexNode>? items;

    public List<TexNode> Items => items ??= [];

    public TexNode? A { get; set; }

    public TexNode? B { get; set; }

    public TexNode? C { get; set; }

    /// <summary>Width of a <see cref="TexNodeKind.Space"/> in ems.</summary>
    public float Space { get; set; }

    /// <summary>For an array: the number of columns; for a large operator: 1 when its limits go above and below.</summary>
    public int Columns { get; set; }

    /// <summary>The node's first character in the TeX source.</summary>
    public int Start { get; }

    /// <summary>One past the node's last character in the TeX source.</summary>
    public int End { get; set; }
}
