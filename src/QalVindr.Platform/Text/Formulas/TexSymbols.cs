/*
 * Lookup tables that turn TeX command names into glyphs, atom classes, space widths and delimiter
 * characters. They are filled once, when the type is initialised, with Build supplying Commands.
 * Static fields initialise in the order they are written, so KnownNames, which gathers the keys of
 * Commands, Functions, LargeOperators and Spaces, has to stay below those four. A name added to
 * one of them becomes known by itself, while one with a syntax of its own, such as frac, must go
 * into the literal list in KnownNames.
 */
namespace QalVindr.Platform.Text.Formulas;

/// <summary>The commands of the TeX subset that stand for one symbol, and the names of upright functions.</summary>
internal static class TexSymbols
{
    /// <summary>
    /// Build runs before the tables below are filled, so it must not read them: they would still be
    /// null. Italic is true only for the small Greek letters and their variants.
    /// </summary>
    public static readonly Dictionary<string, (string Text, TexAtom Atom, bool Italic)> Commands = Build();

    /// <summary>
    /// lim is not among these: it sits in LargeOperators, whose Limits flag a plain set of names
    /// could not hold.
    /// </summary>
    public static readonly HashSet<string> Functions =
    [
        "sin", "cos", "tan", "cot", "sec", "csc", "arcsin", "arccos", "arctan", "sinh", "cosh", "tanh",
        "log", "ln", "lg", "exp", "max", "min", "det", "gcd", "deg", "dim", "ker", "sup", "inf", "arg",
    ];

    /// <summary>Large operators: the glyph, and whether its limits go above and below in a display formula.</summary>
    public static readonly Dictionary<string, (string Glyph, bool Limits)> LargeOperators = new()
    {
        ["sum"] = ("∑", true),
        ["prod"] = ("∏", true),
        ["int"] = ("∫", false),
        ["iint"] = ("∬", false),
        ["oint"] = ("∮", false),
        ["lim"] = ("lim", true),
    };

    /// <summary>Spacing commands and their width in ems.</summary>
    public static readonly Dictionary<string, float> Spaces = new()
    {
        [","] = 3f / 18,
        [":"] = 4f / 18,
        [">"] = 4f / 18,
        [";"] = 5f / 18,
        ["!"] = -3f / 18,
        [" "] = 0.25f,
        ["quad"] = 1,
        ["qquad"] = 2,
    };

    /// <summary>What a delimiter after \left or \right draws; '.' is none.</summary>
    public static readonly Dictionary<string, char> Delimiters = new()
    {
        ["("] = '(',
        [")"] = ')',
        ["["] = '[',
        ["]"] = ']',
        ["|"] = '|',
        ["."] = '.',
        ["\\{"] = '{',
        ["\\}"] = '}',
        ["\\lbrace"] = '{',
        ["\\rbrace"] = '}',
        ["\\|"] = '‖',
        ["\\vert"] = '|',
        ["\\Vert"] = '‖',
        ["\\langle"] = '⟨',
        ["\\rangle"] = '⟩',
        ["\\lbrack"] = '[',
        ["\\rbrack"] = ']',
    };

    /// <summary>Every command name the subset knows, to look a name up in the source without making a string of it.</summary>
    public static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> KnownNames = new HashSet<string>(
        Commands.Keys.Concat(Functions).Concat(LargeOperators.Keys).Concat(Spaces.Keys)
            .Concat(["frac", "dfrac", "tfrac", "sqrt", "vec", "overline", "bar", "text", "mathrm", "textrm", "mbox", "left", "right",
                "begin", "end", "displaystyle", "textstyle", "limits", "nolimits", "lbrace", "rbrace", "vert", "Vert", "lbrack", "rbrack"]),
        StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    private static Dictionary<string, (string, TexAtom, bool)> Build()
    {
        // Ordinal comparison keeps names apart by case: delta is δ and Delta is Δ, rightarrow is →
        // and Rightarrow is ⇒.
        var d = new Dictionary<string, (string, TexAtom, bool)>(StringComparer.Ordinal);
        // The position in this array gives the code point, so the names must stay in alphabet
        // order with none left out. Without omicron, for example, pi would move to index 14 and
        // come out as ο.
        string[] lower = ["alpha", "beta", "gamma", "delta", "epsilon", "zeta", "eta", "theta", "iota", "kappa", "lambda", "mu",
            "nu", "xi", "omicron", "pi", "rho", "sigma", "tau", "upsilon", "phi", "chi", "psi", "omega"];
        for (int i = 0; i < lower.Length; i++)
        {
            // Greek small letters run from α (U+03B1) with final sigma (U+03C2) between ρ and σ.
            int cp = 0x3B1 + i + (i >= 17 ? 1 : 0);
            // rho, at 16, gives U+03C1; sigma, at 17, skips one and gives U+03C3; omega, at 23,
            // gives U+03C9.
            d[lower[i]] = (((char)cp).ToString(), TexAtom.Ordinary, true);
        }
        d["varepsilon"] = ("ε", TexAtom.Ordinary, true);
        // Replaces the ε that the loop stored under this name, so it must run after the loop; ε
        // itself stays reachable as varepsilon.
        d["epsilon"] = ("ϵ", TexAtom.Ordinary, true);
        d["vartheta"] = ("ϑ", TexAtom.Ordinary, true);
        d["varphi"] = ("φ", TexAtom.Ordinary, true);
        // The same swap as for epsilon: the loop's φ is kept under varphi and phi gets the other
        // form.
        d["phi"] = ("ϕ", TexAtom.Ordinary, true);
        d["varsigma"] = ("ς", TexAtom.Ordinary, true);
        foreach (var (name, c) in new[] { ("Gamma", 'Γ'), ("Delta", 'Δ'), ("Theta", 'Θ'), ("Lambda", 'Λ'), ("Xi", 'Ξ'), ("Pi", 'Π'),
            ("Sigma", 'Σ'), ("Upsilon", 'Υ'), ("Phi", 'Φ'), ("Psi", 'Ψ'), ("Omega", 'Ω') })
            d[name] = (c.ToString(), TexAtom.Ordinary, false);
        foreach (var (name, text) in new[] { ("cdot", "⋅"), ("times", "×"), ("div", "÷"), ("pm", "±"), ("mp", "∓"), ("ast", "∗"),
            ("circ", "∘"), ("cup", "∪"), ("cap", "∩"), ("setminus", "∖"), ("bullet", "∙") })
            d[name] = (text, TexAtom.Binary, false);
        // TextLayout prefers a line break after a piece that ends in a Relation atom to one after
        // a Binary atom, so putting a name in the wrong group can change where lines break.
        foreach (var (name, text) in new[] { ("le", "≤"), ("leq", "≤"), ("ge", "≥"), ("geq", "≥"), ("ne", "≠"), ("neq", "≠"),
            ("approx", "≈"), ("to", "→"), ("rightarrow", "→"), ("leftarrow", "←"), ("Rightarrow", "⇒"), ("Leftarrow", "⇐"),
            ("iff", "⇔"), ("Leftrightarrow", "⇔"), ("leftrightarrow", "↔"), ("in", "∈"), ("notin", "∉"), ("subset", "⊂"),
            ("subseteq", "⊆"), ("supset", "⊃"), ("equiv", "≡"), ("sim", "∼"), ("simeq", "≃"), ("cong", "≅"), ("propto", "∝"),
            ("perp", "⊥"), ("parallel", "∥"), ("ll", "≪"), ("gg", "≫"), ("mapsto", "↦") })
            d[name] = (text, TexAtom.Relation, false);
        // The punctuation keys are escaped characters: the name after the backslash in \% is %,
        // which draws as itself.
        foreach (var (name, text) in new[] { ("infty", "∞"), ("degree", "°"), ("%", "%"), ("partial", "∂"), ("nabla", "∇"),
            ("cdots", "⋯"), ("ldots", "…"), ("dots", "…"), ("prime", "′"), ("angle", "∠"), ("hbar", "ħ"), ("ell", "ℓ"),
            ("forall", "∀"), ("exists", "∃"), ("emptyset", "∅"), ("#", "#"), ("&", "&"), ("_", "_"), ("$", "$") })
            d[name] = (text, TexAtom.Ordinary, false);
        d["{"] = ("{", TexAtom.Open, false);
        d["}"] = ("}", TexAtom.Close, false);
        // As a command, | is the double bar. In Delimiters the bare key | is the single bar, and
        // the double one is spelt with its backslash.
        d["|"] = ("‖", TexAtom.Ordinary, false);
        d["langle"] = ("⟨", TexAtom.Open, false);
        d["rangle"] = ("⟩", TexAtom.Close, false);
        return d;
    }
}
