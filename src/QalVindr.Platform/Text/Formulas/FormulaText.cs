/*
 * Gives searches a plain string for a rich text. Plain returns a text without a math tag as it is
 * and sends any other through Read, whose result is held in Cache. Read copies what stands between
 * formulas and lets Append walk the node tree of each formula that parses. Append recurses, and
 * hands scripts to Script and the parts of fractions and roots to Grouped; both render their
 * subtree into a builder of their own through Append first, because the characters that come out
 * decide how it is wrapped.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// A text with its formulas read out as plain characters, as a search should see them: "\Delta = b^2 - 4ac"
/// becomes "Δ = b² − 4ac", "\frac{a}{b}" becomes "a/b", "\sqrt{x}" becomes "√x", and "\text{m}" becomes "m".
/// </summary>
/// <remarks>Texts are read once and kept while the string lives, so a search per keystroke costs a lookup.</remarks>
public static class FormulaText
{
    /// <summary>
    /// Keys are compared by reference, so an equal text in another string object is read again. An
    /// entry doesn't keep its key alive.
    /// </summary>
    private static readonly ConditionalWeakTable<string, string> Cache = new();

    /// <summary>
    /// Indexed by c - '0' in Script, so both strings must hold the ten digits in order from 0 to 9.
    /// </summary>
    private const string Superscripts = "⁰¹²³⁴⁵⁶⁷⁸⁹";
    private const string Subscripts = "₀₁₂₃₄₅₆₇₈₉";

    /// <summary>True when the text holds a &lt;math&gt; tag.</summary>
    public static bool HasFormulas(string text) => text.Contains("<math", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text with each formula's source replaced by its plain reading; markup other than formulas stays.</summary>
    public static string Plain(string text)
    {
        if (!HasFormulas(text))
            return text;
        // Read runs on a miss, and may run twice when threads race for the same key, so it must
        // depend on nothing but the text.
        return Cache.GetValue(text, Read);
    }

    private static string Read(string text)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, true, runs);
        var plain = new StringBuilder(text.Length);
        // Index of the first character not yet copied. A formula that fails to parse leaves it
        // alone, so its source goes out unchanged with the next copy.
        int at = 0;
        foreach (var run in runs)
        {
            if (run.Kind is not (TextRunKind.Math or TextRunKind.MathDisplay))
                continue;
            var parse = TexParser.Parse(text, run.Start, run.Length);
            if (parse.Root is not { } root)
                continue;
            plain.Append(text, at, run.Start - at);
            Append(plain, root);
            at = run.Start + run.Length;
        }
        plain.Append(text, at, text.Length - at);
        return plain.ToString();
    }

    private static void Append(StringBuilder plain, TexNode? node)
    {
        if (node == null)
            return;
        switch (node.Kind)
        {
            case TexNodeKind.Row:
                for (int i = 0; i < node.Items.Count; i++)
                {
                    var item = node.Items[i];
                    // At either end of a row a sign stays tight: "a=b" reads "a = b", but a
                    // leading "−b" stays "−b".
                    bool spaced = item.Atom is TexAtom.Relation or TexAtom.Binary && i > 0 && i < node.Items.Count - 1;
                    if (spaced)
                        plain.Append(' ');
                    Append(plain, item);
                    if (spaced || (item.Atom == TexAtom.Operator && i < node.Items.Count - 1) || item.Atom == TexAtom.Punctuation)
                        plain.Append(' ');
                }
                return;
            case TexNodeKind.Symbol or TexNodeKind.Text or TexNodeKind.LargeOperator:
                plain.Append(node.Text);
                Script(plain, node.B, Superscripts, '^');
                Script(plain, node.C, Subscripts, '_');
                return;
            case TexNodeKind.Space:
                // A space of any positive width reads as one blank; zero or negative ones vanish.
                if (node.Space > 0)
                    plain.Append(' ');
                return;
            case TexNodeKind.Fraction:
                Grouped(plain, node.A);
                plain.Append('/');
                Grouped(plain, node.B);
                return;
            case TexNodeKind.Radical:
                plain.Append('√');
                Grouped(plain, node.A);
                return;
            case TexNodeKind.Scripts:
                Append(plain, node.A);
                Script(plain, node.B, Superscripts, '^');
                Script(plain, node.C, Subscripts, '_');
                return;
            case TexNodeKind.Fenced:
                // Text holds the left and right bracket in that order; '.' stands for no bracket
                // on that side.
                if (node.Text[0] != '.')
                    plain.Append(node.Text[0]);
                Append(plain, node.A);
                if (node.Text[1] != '.')
                    plain.Append(node.Text[1]);
                return;
            case TexNodeKind.Vector or TexNodeKind.Overline:
                Append(plain, node.A);
                return;
            case TexNodeKind.Array:
                for (int i = 0; i < node.Items.Count; i++)
                {
                    // Four items in two columns read "a, b; c, d". The Max keeps the remainder
                    // from dividing by zero when Columns is 0.
                    if (i > 0)
                        plain.Append(i % Math.Max(1, node.Columns) == 0 ? "; " : ", ");
                    Append(plain, node.Items[i]);
                }
                return;
        }
    }

    // Digits in scripts read as the superscript or subscript digits people type; anything else after ^ or _.
    private static void Script(StringBuilder plain, TexNode? script, string digits, char mark)
    {
        if (script == null)
            return;
        var inner = new StringBuilder();
        Append(inner, script);
        var text = inner.ToString();
        // One other character sends the whole script to the mark form: "−2" becomes "⁻²", while
        // "n+1" becomes "^n+1". The length test is needed because All is true for an empty string.
        if (text.Length > 0 && text.All(c => char.IsAsciiDigit(c) || c is '−' or '+'))
        {
            foreach (var c in text)
                plain.Append(c switch
                {
                    '−' => mark == '^' ? '⁻' : '₋',
                    '+' => mark == '^' ? '⁺' : '₊',
                    _ => digits[c - '0'],
                });
            return;
        }
        plain.Append(mark);
        plain.Append(text);
    }

    private static void Grouped(StringBuilder plain, TexNode? node)
    {
        var inner = new StringBuilder();
        Append(inner, node);
        // Brackets keep the reading unambiguous: "a + b" over "c" gives "(a + b)/c", for its
        // blanks fail the test, while "2a" stays bare. An empty part gets no brackets.
        bool simple = inner.ToString().All(c => char.IsLetterOrDigit(c) || c is '.' or '²' or '³' or '√');
        plain.Append(simple ? inner.ToString() : "(" + inner + ")");
    }
}
