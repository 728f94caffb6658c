/*
 * Turns a slice of TeX source into a node tree by recursive descent, with one cursor shared by all
 * the reading methods. Row is the centre: it loops over atoms and scripts until it meets a
 * terminator its caller accepts. Atom hands braces to Group and backslashes to Command, and these
 * call Row or Argument again for their inner parts. Row leaves its terminator unread, so the
 * caller must check whether it stopped there or at the end of the slice, then step over it. A
 * fault at any depth throws TexSyntaxException, which Parse turns into a result without a tree.
 */
namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// Reads the TeX subset of formulas into a tree of <see cref="TexNode"/>: groups, \frac, \sqrt, scripts,
/// \left…\right, \text, \vec, \overline, symbols, large operators with limits, cases and small matrices.
/// </summary>
/// <remarks>
/// A fault (an unknown command, an unbalanced brace, a \left without \right, nesting deeper than
/// <see cref="MaxDepth"/>) gives no tree but a sentence and the offset where the fault lies, so that the text
/// can show the source instead and the catalogue check can point at it. Work is linear in the source.
/// </remarks>
public sealed class TexParser
{
    /// <summary>The deepest nesting of groups and structures a formula may have.</summary>
    public const int MaxDepth = 32;

    /// <summary>The most cells a cases block or matrix may hold.</summary>
    public const int MaxCells = 64;

    /// <summary>
    /// The slice is read in place: pos, end and the offsets in exceptions are indexes into the
    /// whole string, with end exclusive. Reads must be bounded by end, not by source.Length, or
    /// text after the formula would leak into it.
    /// </summary>
    private readonly string source;
    private readonly int end;
    private int pos;
    /// <summary>
    /// Current nesting level, raised in Enter and lowered by whoever called Enter. A throw skips
    /// the lowering, which does no harm because the parser is dropped after its single parse.
    /// </summary>
    private int depth;

    private TexParser(string source, int start, int length)
    {
        // The range is not checked here, so the caller must pass a start and length that lie
        // inside the source.
        this.source = source;
        pos = start;
        end = start + length;
    }

    /// <summary>Parses <paramref name="length"/> characters of <paramref name="source"/> from <paramref name="start"/>; offsets in the result count from <paramref name="start"/>.</summary>
    public static TexParse Parse(string source, int start, int length)
    {
        var parser = new TexParser(source, start, length);
        try
        {
            // With no stop flags, Row can return only at the end of the slice; a stray terminator
            // throws instead. So a returned root has consumed the whole formula.
            var root = parser.Row(Stop.End);
            return new TexParse(root, null, 0);
        }
        catch (TexSyntaxException e)
        {
            // Exceptions carry whole-string indexes; subtracting start makes them relative. A
            // fault at index 12 in a slice starting at 10 is reported as 2.
            return new TexParse(null, e.Message, Math.Clamp(e.Offset - start, 0, length));
        }
    }

    public static TexParse Parse(string source) => Parse(source, 0, source.Length);

    /// <summary>
    /// The terminators a row's caller accepts. Flags are not inherited by inner rows: a braced
    /// group inside a matrix cell gets only Brace, so an "&amp;" in that group is a fault rather
    /// than the end of the cell.
    /// </summary>
    [Flags]
    private enum Stop
    {
        End = 0,
        Brace = 1,
        Right = 2,
        Cell = 4,
        Bracket = 8,
    }

    // ---- Rows ----

    private TexNode Row(Stop stop)
    {
        // Each row costs a level, on top of the one taken by its structure. In \frac{a}{b} the top
        // row is level 1, the fraction 2 and the row in each brace pair 3.
        Enter(pos);
        var row = new TexNode(TexNodeKind.Row, pos) { Atom = TexAtom.Ordinary };
        while (true)
        {
            SkipSpaces();
            if (pos >= end)
                break;
            char c = source[pos];
            if (c == '}')
            {
                if ((stop & Stop.Brace) != 0)
                    break;
                throw new TexSyntaxException(pos, "A closing brace \"}\" has no opening brace before it.");
            }
            // Without the Bracket flag, "]" falls through to Atom and becomes an ordinary closing
            // symbol, so [a] works in normal rows.
            if (c == ']' && (stop & Stop.Bracket) != 0)
                break;
            if (c == '&' && (stop & Stop.Cell) != 0)
                break;
            // A cell ends at a row break or at \end as well as at "&". Environment tells the three
            // apart from the unread character.
            if (c == '\\' && (stop & Stop.Cell) != 0 && (Next(1) == '\\' || IsCommand("end")))
                break;
            // IsCommand matches the whole name, so \rightarrow does not count as \right here.
            if (c == '\\' && IsCommand("right"))
            {
                if ((stop & Stop.Right) != 0)
                    break;
                throw new TexSyntaxException(pos, "\\right has no \\left before it.");
            }
            // Scripts must be caught before Atom, which would otherwise draw "^" or "_" as a plain
            // symbol.
            if (c == '^' || c == '_')
            {
                AttachScript(row);
                continue;
            }
            var atom = Atom();
            // Null comes from commands such as \limits that draw nothing. As they leave no item, a
            // script after one still attaches to the node before it.
            if (atom != null)
                row.Items.Add(atom);
        }
        row.End = pos;
        depth--;
        return row;
    }

    /// <summary>
    /// Replaces the row's last item with a Scripts node wrapped around it, or fills the free slot
    /// of one already there. For x^2_3, "^" wraps x and sets B to 2, then "_" finds that same node
    /// and sets C to 3. A large operator keeps its limits in its own B and C. With nothing before
    /// it, the script gets a null base.
    /// </summary>
    private void AttachScript(TexNode row)
    {
        int at = pos;
        bool sup = source[pos] == '^';
        pos++;
        TexNode target;
        var last = row.Items.Count > 0 ? row.Items[^1] : null;
        if (last is { Kind: TexNodeKind.Scripts or TexNodeKind.LargeOperator })
            target = last;
        else
        {
            // The wrapper takes over the base's start and spacing class, so x^2 is spaced in the
            // row as x would be.
            target = new TexNode(TexNodeKind.Scripts, last?.Start ?? at) { A = last, Atom = last?.Atom ?? TexAtom.Ordinary };
            if (last != null)
                row.Items[^1] = target;
            else
                row.Items.Add(target);
        }
        // Checked before the argument is read, so the error points at the second mark: offset 3 in
        // x^2^3.
        if (sup ? target.B != null : target.C != null)
            throw new TexSyntaxException(at, sup ? "A second superscript \"^\" follows the first; group them with braces." : "A second subscript \"_\" follows the first; group them with braces.");
        // A script takes one level and its argument another, so scripts nested as x^{x^{…}} reach
        // level 1 + 2n: 15 fit under the limit of 32, 16 do not.
        Enter(at);
        var script = Argument(at, sup ? "^" : "_");
        depth--;
        if (sup)
            target.B = script;
        else
            target.C = script;
        target.End = pos;
    }

    // ---- Atoms ----

    private TexNode? Atom()
    {
        int start = pos;
        char c = source[pos];
        switch (c)
        {
            case '{':
                return Group();
            case '\\':
                return Command();
            case '&':
                throw new TexSyntaxException(pos, "\"&\" separates cells only inside cases or a matrix.");
            case '#' or '$':
                throw new TexSyntaxException(pos, $"\"{c}\" has no meaning in a formula; write \\{c} to show it.");
            case '~':
                pos++;
                return new TexNode(TexNodeKind.Space, start) { Space = 0.25f, End = pos };
        }
        // A number is one symbol: 3.14 and .5 are each read whole. A dot counts only when a digit
        // follows, so in "3." the dot becomes a symbol of its own.
        if (char.IsAsciiDigit(c) || (c == '.' && char.IsAsciiDigit(Next(1))))
        {
            while (pos < end && (char.IsAsciiDigit(source[pos]) || (source[pos] == '.' && pos + 1 < end && char.IsAsciiDigit(source[pos + 1]))))
                pos++;
            return Symbol(start, pos - start == 1 ? OneCharacter(c) : source[start..pos], TexAtom.Ordinary, false);
        }
        // A surrogate pair is taken as one symbol of two chars; cutting it would leave two halves
        // that cannot be drawn.
        int length = char.IsHighSurrogate(c) && pos + 1 < end && char.IsLowSurrogate(source[pos + 1]) ? 2 : 1;
        pos += length;
        var text = length == 1 ? OneCharacter(c) : source.Substring(start, length);
        // The first matching arm wins, so the characters listed by hand keep their class whatever
        // MathSymbols says. ASCII letters and lowercase Greek are italic; capital Greek falls to
        // the last arm and stays upright.
        return c switch
        {
            '-' => Symbol(start, "−", TexAtom.Binary, false),
            '+' or '*' or '±' or '∓' or '×' or '÷' or '·' or '⋅' or '−' => Symbol(start, c == '*' ? "∗" : text, TexAtom.Binary, false),
            '=' or '<' or '>' or ':' => Symbol(start, text, TexAtom.Relation, false),
            ',' or ';' => Symbol(start, text, TexAtom.Punctuation, false),
            '(' or '[' => Symbol(start, text, TexAtom.Open, false),
            ')' or ']' or '!' or '?' => Symbol(start, text, TexAtom.Close, false),
            '\'' => Symbol(start, "′", TexAtom.Ordinary, false),
            _ when MathSymbols.IsRelation(c) => Symbol(start, text, TexAtom.Relation, false),
            _ when char.IsAsciiLetter(c) || (c >= 'α' && c <= 'ω') => Symbol(start, text, TexAtom.Ordinary, true),
            _ => Symbol(start, text, TexAtom.Ordinary, false),
        };
    }

    /// <summary>
    /// End is taken from the cursor, so call this only after the symbol's characters have been
    /// consumed.
    /// </summary>
    private TexNode Symbol(int start, string text, TexAtom atom, bool italic) =>
        new(TexNodeKind.Symbol, start) { Text = text, Atom = atom, Italic = italic, End = pos };

    private TexNode Group()
    {
        int open = pos++;
        var row = Row(Stop.Brace);
        // Row stops only at "}" or at the end, so reaching the end means the brace was never
        // closed. The error points back at the opening brace.
        if (pos >= end)
            throw new TexSyntaxException(open, "An opening brace \"{\" is never closed.");
        pos++;
        row.End = pos;
        return row;
    }

    /// <summary>The argument of a command or script: a braced group, or the one symbol or command that follows.</summary>
    private TexNode Argument(int commandStart, string command)
    {
        SkipSpaces();
        if (pos >= end)
            throw new TexSyntaxException(commandStart, $"{command} needs something after it.");
        char c = source[pos];
        if (c == '{')
            return Group();
        if (c == '}' || c == '^' || c == '_' || c == '&')
            throw new TexSyntaxException(commandStart, $"{command} needs something after it.");
        // Digits are read as one number here too, so x^23 raises the whole 23. The extra level
        // makes an unbraced argument cost as much as a braced one.
        Enter(pos);
        // A command that draws nothing gives an empty row, so the parent's argument is never null.
        var atom = Atom() ?? new TexNode(TexNodeKind.Row, pos);
        depth--;
        return atom;
    }

    // ---- Commands ----

    private TexNode? Command()
    {
        int start = pos;
        string name = CommandName();
        switch (name)
        {
            case "frac" or "dfrac" or "tfrac":
                {
                    var node = new TexNode(TexNodeKind.Fraction, start) { Atom = TexAtom.Inner };
                    Enter(start);
                    node.A = Argument(start, "\\" + name);
                    node.B = Argument(start, "\\" + name);
                    depth--;
                    node.End = pos;
                    return node;
                }
            case "sqrt":
                {
                    var node = new TexNode(TexNodeKind.Radical, start) { Atom = TexAtom.Ordinary };
                    Enter(start);
                    SkipSpaces();
                    // The index is optional and B stays null without it. The first "]" outside
                    // braces ends it, so an index that contains "]" must wrap it in braces.
                    if (pos < end && source[pos] == '[')
                    {
                        int open = pos++;
                        node.B = Row(Stop.Bracket);
                        if (pos >= end)
                            throw new TexSyntaxException(open, "The root's index \"[\" is never closed with \"]\".");
                        pos++;
                    }
                    node.A = Argument(start, "\\sqrt");
                    depth--;
                    node.End = pos;
                    return node;
                }
            case "vec" or "overline" or "bar":
                {
                    var node = new TexNode(name == "vec" ? TexNodeKind.Vector : TexNodeKind.Overline, start) { Atom = TexAtom.Ordinary };
                    Enter(start);
                    node.A = Argument(start, "\\" + name);
                    depth--;
                    node.End = pos;
                    return node;
                }
            case "text" or "mathrm" or "textrm" or "mbox":
                return TextArgument(start, name);
            case "left":
                return Fenced(start);
            case "begin":
                return Environment(start);
            case "end":
                throw new TexSyntaxException(start, "\\end has no \\begin before it.");
            case "\\":
                throw new TexSyntaxException(start, "\"\\\\\" starts a new row only inside cases or a matrix.");
            case "displaystyle" or "textstyle" or "limits" or "nolimits":
                // No node is made; Row skips the null and Argument replaces it with an empty row.
                return null;
        }
        // Names that are not structures are looked up table by table, and the first table holding
        // the name decides the node.
        if (TexSymbols.Spaces.TryGetValue(name, out var space))
            return new TexNode(TexNodeKind.Space, start) { Space = space, End = pos };
        if (TexSymbols.LargeOperators.TryGetValue(name, out var op))
            return new TexNode(TexNodeKind.LargeOperator, start) { Text = op.Glyph, Atom = TexAtom.Operator, Columns = op.Limits ? 1 : 0, End = pos };
        if (TexSymbols.Functions.Contains(name))
            return Symbol(start, name, TexAtom.Operator, false);
        if (TexSymbols.Commands.TryGetValue(name, out var symbol))
            return Symbol(start, symbol.Text, symbol.Atom, symbol.Italic);
        // The name is empty only when the backslash is the last character of the slice.
        throw new TexSyntaxException(start, name.Length == 0 ? "A backslash \"\\\" ends the formula." : $"The command \"\\{name}\" is not one the app knows.");
    }

    /// <summary>Reads the name after a backslash: letters, or the one character that follows.</summary>
    private string CommandName()
    {
        pos++;
        int start = pos;
        if (pos >= end)
            return "";
        if (!char.IsAsciiLetter(source[pos]))
        {
            pos++;
            return source[start..pos];
        }
        while (pos < end && char.IsAsciiLetter(source[pos]))
            pos++;
        // Known names come back as the one shared string: reading a formula allocates no name.
        var name = source.AsSpan(start, pos - start);
        return TexSymbols.KnownNames.TryGetValue(name, out var known) ? known : name.ToString();
    }

    /// <summary>
    /// Looks ahead without moving the cursor, which must be on a backslash. The letter test after
    /// the name rejects longer commands.
    /// </summary>
    private bool IsCommand(string name)
    {
        if (pos + 1 + name.Length > end || string.CompareOrdinal(source, pos + 1, name, 0, name.Length) != 0)
            return false;
        int after = pos + 1 + name.Length;
        return after >= end || !char.IsAsciiLetter(source[after]);
    }

    private TexNode TextArgument(int start, string name)
    {
        SkipSpaces();
        if (pos >= end || source[pos] != '{')
            throw new TexSyntaxException(start, $"\\{name} needs its text in braces: \\{name}{{…}}.");
        int open = pos++;
        int level = 1;
        var text = new System.Text.StringBuilder();
        while (pos < end)
        {
            char c = source[pos];
            // Only these escapes are resolved, and escaped braces do not change the level. Any
            // other backslash is kept as a literal character, since commands are not run inside
            // text.
            if (c == '\\' && pos + 1 < end && source[pos + 1] is '{' or '}' or '\\' or '%' or '&' or '#' or '$' or '_')
            {
                text.Append(source[pos + 1]);
                pos += 2;
                continue;
            }
            // Inner braces are counted and kept: \text{a{b}c} yields a{b}c. Only the brace that
            // brings the level to 0 ends the text, and it is left for the step after the loop.
            if (c == '{')
                level++;
            else if (c == '}' && --level == 0)
                break;
            text.Append(c);
            pos++;
        }
        if (pos >= end)
            throw new TexSyntaxException(open, "An opening brace \"{\" is never closed.");
        pos++;
        return new TexNode(TexNodeKind.Text, start) { Text = text.ToString(), Atom = TexAtom.Ordinary, End = pos };
    }

    private TexNode Fenced(int start)
    {
        Enter(start);
        char left = Delimiter(start, "\\left");
        var body = Row(Stop.Right);
        if (pos >= end)
            throw new TexSyntaxException(start, "\\left has no \\right after it.");
        int right = pos;
        // Called only to step over \right; its name is already known from Row's stop.
        CommandName();
        char close = Delimiter(right, "\\right");
        depth--;
        return new TexNode(TexNodeKind.Fenced, start) { A = body, Text = string.Concat(left, close), Atom = TexAtom.Inner, End = pos };
    }

    private char Delimiter(int commandStart, string command)
    {
        SkipSpaces();
        if (pos >= end)
            throw new TexSyntaxException(commandStart, $"{command} needs a bracket after it, such as ( [ \\{{ | or . for none.");
        int start = pos;
        // A token is either one character or a backslash with its command name, so \{ is looked up
        // with its backslash.
        string token = source[pos] == '\\' ? "\\" + CommandName() : source[pos++].ToString();
        if (!TexSymbols.Delimiters.TryGetValue(token, out var d))
            throw new TexSyntaxException(start, $"\"{token}\" after {command} is not a bracket; use ( ) [ ] \\{{ \\}} | or . for none.");
        return d;
    }

    private TexNode Environment(int start)
    {
        string name = EnvironmentName(start, "\\begin");
        if (name is not ("cases" or "pmatrix" or "bmatrix" or "matrix" or "vmatrix"))
            throw new TexSyntaxException(start, $"The block \"{name}\" is not one the app knows; it knows cases, matrix, pmatrix, bmatrix and vmatrix.");
        Enter(start);
        var node = new TexNode(TexNodeKind.Array, start) { Text = name, Atom = TexAtom.Inner };
        var rows = new List<List<TexNode>> { new() };
        int cells = 0;
        while (true)
        {
            rows[^1].Add(Row(Stop.Cell));
            // Counts cells as they are read, empty ones included, so an oversized block stops
            // early.
            if (++cells > MaxCells)
                throw new TexSyntaxException(start, $"The block \"{name}\" holds more than {MaxCells} cells.");
            if (pos >= end)
                throw new TexSyntaxException(start, $"\\begin{{{name}}} has no \\end{{{name}}} after it.");
            if (source[pos] == '&')
            {
                pos++;
                continue;
            }
            if (IsCommand("end"))
            {
                int at = pos;
                CommandName();
                string closing = EnvironmentName(at, "\\end");
                if (closing != name)
                    throw new TexSyntaxException(at, $"\\begin{{{name}}} is closed by \\end{{{closing}}}.");
                break;
            }
            // "&" and \end are handled above, so only the two-character row break is left to skip.
            pos += 2;
            rows.Add([]);
        }
        // A last row break before \end adds no row; shorter rows are filled with empty cells.
        if (rows.Count > 1 && rows[^1] is [{ Items.Count: 0 }])
            rows.RemoveAt(rows.Count - 1);
        // Padding makes the flat list rectangular, so row r, column c sits at r * columns + c. For
        // "a & b \\ c", rows of 2 and 1 cells give 2 columns and 4 items, the last one empty. An
        // empty block still has one row with one empty cell.
        int columns = rows.Max(r => r.Count);
        foreach (var row in rows)
        {
            node.Items.AddRange(row);
            for (int i = row.Count; i < columns; i++)
                node.Items.Add(new TexNode(TexNodeKind.Row, pos));
        }
        node.Columns = columns;
        depth--;
        node.End = pos;
        return node;
    }

    private string EnvironmentName(int commandStart, string command)
    {
        SkipSpaces();
        if (pos >= end || source[pos] != '{')
            throw new TexSyntaxException(commandStart, $"{command} needs a block name in braces, such as {command}{{cases}}.");
        int open = pos++;
        // The search is limited to the slice, so a brace in the text after the formula cannot
        // close the name.
        int close = source.IndexOf('}', pos, end - pos);
        if (close < 0)
            throw new TexSyntaxException(open, "An opening brace \"{\" is never closed.");
        var name = source[pos..close].Trim();
        pos = close + 1;
        return name;
    }

    // ---- Helpers ----

    private static readonly string?[] Characters = new string?[0x2400];

    /// <summary>A string of one character, shared for the characters formulas use most, so typesetting does not allocate one per symbol.</summary>
    internal static string OneCharacter(char c)
    {
        if (c >= Characters.Length)
            return c.ToString();
        // The cache is shared by all parsers. Two threads may fill one slot at once, but both
        // strings have equal content, so compare by value and not by reference.
        return Characters[c] ??= c.ToString();
    }

    /// <summary>
    /// Every successful call needs a matching depth-- once the structure is read. The limit also
    /// bounds the recursion, as a stack overflow cannot be caught in .NET.
    /// </summary>
    private void Enter(int at)
    {
        if (++depth > MaxDepth)
            throw new TexSyntaxException(at, $"The formula nests deeper than {MaxDepth} levels.");
    }

    /// <summary>
    /// Past the slice's end this gives '\0', which matches none of the characters callers test for.
    /// </summary>
    private char Next(int ahead) => pos + ahead < end ? source[pos + ahead] : '\0';

    /// <summary>
    /// Called before a token, not after one, so a node's End does not take in the blanks behind it.
    /// </summary>
    private void SkipSpaces()
    {
        while (pos < end && char.IsWhiteSpace(source[pos]))
            pos++;
    }
}
