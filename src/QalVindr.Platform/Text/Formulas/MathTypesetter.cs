/*
 * Turns a TexNode tree into measured boxes. Set picks a method by node kind; that method sets the
 * node's parts through Set again, often at a smaller level, and places them by their finished
 * Width, Height and Depth, so parts are always measured before their parent. A box knows nothing
 * of where it will stand: its parent writes X and Y, through Add or directly in Row. The Atom a
 * method leaves on its box is what Row later reads to space neighbours. The instance holds just
 * the size, fonts and axis from the constructor, and nothing carries over between calls of Set.
 */
using System.Numerics;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text.Formulas;

/// <summary>
/// Sets a parsed formula as a tree of <see cref="MathBox"/> with the bundled font's real metrics, after the rules
/// of mathematical typesetting in a small form: four styles (display, text, script, script of script), spacing
/// between atoms by class, fractions on the maths axis, radicals and brackets that grow with what they hold.
/// </summary>
/// <remarks>
/// Every distance is a fixed fraction of the current style's font size, so a formula scales exactly with the text.
/// Glyph boxes take the ink extents of their characters (height above, depth below the baseline).
/// </remarks>
public sealed class MathTypesetter
{
    // Sizes of the four styles relative to the text.
    private static readonly float[] Scales = [1f, 1f, 0.75f, 0.6f];

    /// <summary>
    /// The four levels index Scales and are compared by order (level &gt;= Script, level &lt;=
    /// TextStyle), so their values must keep rising from display to the smallest. Display and text
    /// share a size, but differ in fraction gaps, operator size, limits and the level of table
    /// cells.
    /// </summary>
    public const int Display = 0;
    public const int TextStyle = 1;
    public const int Script = 2;
    public const int ScriptScript = 3;

    /// <summary>Thickness of fraction bars, root bars and overlines, in ems.</summary>
    public const float RuleThickness = 0.06f;

    /// <summary>Space left and right of a fraction's bar beyond the wider of its parts, in ems.</summary>
    public const float FractionPad = 0.1f;

    /// <summary>Gap between a fraction's bar and its parts, in ems: display and text styles.</summary>
    public const float FractionGapDisplay = 0.12f;
    /// <summary>
    /// Serves each level but display, script levels included, where it shrinks with their font
    /// size.
    /// </summary>
    public const float FractionGap = 0.08f;

    /// <summary>Width of a root sign, gap above the radicand and space after it, in ems.</summary>
    public const float SurdWidth = 0.6f;
    public const float RadicalGap = 0.1f;
    /// <summary>
    /// Used in two halves: the bar runs 0.05 em past the radicand, then 0.05 em stays clear after
    /// it.
    /// </summary>
    public const float RadicalAfter = 0.1f;

    /// <summary>How much wider a root sign gets per unit of height beyond one em.</summary>
    public const float SurdGrowth = 0.15f;

    /// <summary>Space after a script, in ems of the base.</summary>
    public const float ScriptSpace = 0.05f;

    private readonly float size;
    private readonly FontStyle baseStyle;
    private readonly Font regular;
    private readonly Font italic;
    private readonly float axisPerEm;

    public MathTypesetter(float size, FontStyle style)
    {
        this.size = size;
        // Bold alone is kept from the text's style; italics are chosen per symbol from the node,
        // so an italic text doesn't slant digits or operator words by itself.
        baseStyle = style & FontStyle.Bold;
        regular = Font.Get(baseStyle);
        italic = Font.Get(baseStyle | FontStyle.Italic);
        // Measured at size 1, so Axis need only multiply by a font size. A minus from 0.2 to 0.3
        // em would give an axis of 0.25 em.
        axisPerEm = (regular.GlyphTop('−', 1) + regular.GlyphBottom('−', 1)) / 2;
    }

    /// <summary>The font size of a style.</summary>
    public float SizeOf(int level) => size * Scales[Math.Clamp(level, 0, 3)];

    /// <summary>Height of the maths axis (the middle of a minus sign) above the baseline at a font size.</summary>
    public float Axis(float fontSize) => axisPerEm * fontSize;

    /// <summary>Sets <paramref name="node"/> in the style <paramref name="level"/>.</summary>
    public MathBox Set(TexNode node, int level) => node.Kind switch
    {
        TexNodeKind.Row => Row(node, level),
        TexNodeKind.Symbol => Symbol(node, level),
        TexNodeKind.Text => Glyph(node.Text, SizeOf(level), regular, baseStyle, node.Start, TexAtom.Ordinary),
        TexNodeKind.Space => new MathBox(MathBoxKind.Space, node.Start) { Width = node.Space * SizeOf(level), Atom = TexAtom.Ordinary },
        TexNodeKind.Fraction => Fraction(node, level),
        TexNodeKind.Radical => Radical(node, level),
        TexNodeKind.Scripts => Scripts(node.A == null ? Empty(node.Start) : Set(node.A, level), node, level),
        TexNodeKind.LargeOperator => LargeOperator(node, level),
        TexNodeKind.Fenced => Fenced(Set(node.A!, level), node.Text[0], node.Text[1], level, node.Start, grow: false),
        TexNodeKind.Vector => Vector(node, level),
        TexNodeKind.Overline => Overline(node, level),
        TexNodeKind.Array => Array(node, level),
        _ => Empty(node.Start),
    };

    /// <summary>
    /// A box of no size. Set also uses it for a missing base, so that Scripts can read its measures
    /// as 0 instead of testing for null.
    /// </summary>
    private static MathBox Empty(int source) => new(MathBoxKind.Space, source);

    // ---- Rows ----

    private MathBox Row(TexNode node, int level)
    {
        var row = new MathBox(MathBoxKind.Row, node.Start) { Atom = TexAtom.Ordinary };
        if (node.Items.Count == 0)
            return row;
        // A group of one item is that item.
        if (node.Items.Count == 1)
        {
            var only = Set(node.Items[0], level);
            // With no neighbours there is nothing to combine, and FixUnary runs just for rows of
            // two or more. Without this, a lone sign in a group would get binary spacing in the
            // row around it.
            if (only.Atom == TexAtom.Binary)
                only.Atom = TexAtom.Ordinary;
            return only;
        }
        // This is the row's own child list, so adding here fills the row. Y stays 0, which puts
        // the items on one baseline.
        var boxes = row.Reserve(node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
            boxes.Add(Set(node.Items[i], level));
        // Must come before the loop below, since Spacing goes by the corrected classes.
        FixUnary(boxes);
        float x = 0, s = SizeOf(level);
        for (int i = 0; i < boxes.Count; i++)
        {
            // At text level and size 18, "a = b" gets 5 units on either side of the relation. The
            // space belongs to neither box, only to the X of the right one.
            if (i > 0)
                x += Spacing(boxes[i - 1].Atom, boxes[i].Atom, level) * s;
            boxes[i].X = x;
            x += boxes[i].Width;
            row.Height = MathF.Max(row.Height, boxes[i].Height);
            row.Depth = MathF.Max(row.Depth, boxes[i].Depth);
        }
        row.Width = x;
        return row;
    }

    // A binary operator with nothing to combine on its left (or its right) is a sign: no space around it.
    private static void FixUnary(List<MathBox> boxes)
    {
        // Runs left to right and sees its own changes. In "a − −b" the first sign has an ordinary
        // atom before it and stays binary; the second then follows a binary and becomes ordinary,
        // tight against b.
        for (int i = 0; i < boxes.Count; i++)
        {
            if (boxes[i].Atom != TexAtom.Binary)
                continue;
            // The row's ends count as an opening and a closing bracket, so a sign at the very
            // start or end is ordinary too.
            var before = i == 0 ? TexAtom.Open : boxes[i - 1].Atom;
            var after = i == boxes.Count - 1 ? TexAtom.Close : boxes[i + 1].Atom;
            if (before is TexAtom.Binary or TexAtom.Relation or TexAtom.Open or TexAtom.Punctuation or TexAtom.Operator
                || after is TexAtom.Relation or TexAtom.Close or TexAtom.Punctuation)
                boxes[i].Atom = TexAtom.Ordinary;
        }
    }

    /// <summary>The space between two neighbours of a row, in ems: thin 3/18, medium 4/18, thick 5/18.</summary>
    public static float Spacing(TexAtom left, TexAtom right, int level)
    {
        const float thin = 3f / 18, medium = 4f / 18, thick = 5f / 18;
        // Tested before the level, so the thin space beside an operator stays in scripts, where
        // the other spaces drop to 0.
        if ((left == TexAtom.Operator && right is TexAtom.Ordinary or TexAtom.Operator or TexAtom.Inner)
            || (right == TexAtom.Operator && left is TexAtom.Ordinary or TexAtom.Close or TexAtom.Inner))
            return thin;
        if (level >= Script)
            return 0;
        if (left == TexAtom.Binary || right == TexAtom.Binary)
            return medium;
        // True when exactly one side is a relation; two in a row fall through to 0. A relation
        // also stands tight after an opening bracket and before a closing one or punctuation.
        if ((left == TexAtom.Relation) != (right == TexAtom.Relation))
            return left is TexAtom.Open || right is TexAtom.Close or TexAtom.Punctuation ? 0 : thick;
        if (left == TexAtom.Punctuation)
            return thin;
        if ((left == TexAtom.Inner && right is TexAtom.Ordinary or TexAtom.Inner) || (right == TexAtom.Inner && left is TexAtom.Ordinary or TexAtom.Close))
            return thin;
        return 0;
    }

    // ---- Glyphs ----

    private MathBox Symbol(TexNode node, int level)
    {
        var font = node.Italic ? italic : regular;
        var style = node.Italic ? baseStyle | FontStyle.Italic : baseStyle;
        return Glyph(node.Text, SizeOf(level), font, style, node.Start, node.Atom);
    }

    private static MathBox Glyph(string text, float fontSize, Font font, FontStyle style, int source, TexAtom atom)
    {
        // Top and bottom are signed distances from the baseline, up being positive. Ink from -2 to
        // 7 gives Height 7 and Depth 2; a minus from 2 to 3 gives Height 3 and Depth 0, since
        // neither may go negative.
        float width = font.MeasureInk(text, fontSize, out var top, out var bottom);
        return new MathBox(MathBoxKind.Glyph, source)
        {
            Glyphs = text,
            Size = fontSize,
            Style = style,
            Width = width,
            Height = MathF.Max(0, top),
            Depth = MathF.Max(0, -bottom),
            Atom = atom,
        };
    }

    /// <summary>
    /// The origin is the bar's lower left corner, so a caller that wants it centred on a line must
    /// place it half a thickness lower.
    /// </summary>
    private static MathBox Rule(int source, float width, float thickness) =>
        new(MathBoxKind.Rule, source) { Width = width, Height = thickness, Size = thickness };

    private static MathBox Stroke(int source, Vector2[] points, float thickness)
    {
        // Starts at the opposite extremes so that the first point replaces them; the array must
        // hold at least one point. Half the thickness is then added, because the line is drawn
        // centred on its points.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new MathBox(MathBoxKind.Stroke, source)
        {
            Points = points,
            Size = thickness,
            Width = maxX + thickness / 2,
            Height = MathF.Max(0, maxY + thickness / 2),
            Depth = MathF.Max(0, -(minY - thickness / 2)),
        };
    }

    // ---- Fractions ----

    private MathBox Fraction(TexNode node, int level)
    {
        // Parts go down one level: display to text, which keeps the size, text to script, and from
        // there to the smallest, where nested fractions stop shrinking.
        int inner = level == Display ? TextStyle : Math.Min(level + 1, ScriptScript);
        var num = Set(node.A!, inner);
        var den = Set(node.B!, inner);
        float s = SizeOf(level);
        float t = RuleThickness * s, gap = (level == Display ? FractionGapDisplay : FractionGap) * s, pad = FractionPad * s;
        float axis = Axis(s);
        float width = MathF.Max(num.Width, den.Width) + 2 * pad;
        var box = new MathBox(MathBoxKind.Fraction, node.Start) { Width = width, Atom = TexAtom.Inner };
        // Placed by its lowest point, not its baseline: adding num.Depth keeps the full gap below
        // a descender. In display at size 10 the bar is 0.6 thick and the gap 1.2, so the
        // numerator's ink ends 1.5 above the axis.
        box.Add(num, (width - num.Width) / 2, axis + t / 2 + gap + num.Depth);
        box.Add(Rule(node.Start, width, t), 0, axis - t / 2);
        box.Add(den, (width - den.Width) / 2, axis - t / 2 - gap - den.Height);
        // Add has just stored Y in both parts, so the extents can be read back from their places.
        box.Height = num.Y + num.Height;
        box.Depth = -(den.Y - den.Depth);
        return box;
    }

    // ---- Radicals ----

    private MathBox Radical(TexNode node, int level)
    {
        // The radicand keeps the level of the root, unlike the parts of a fraction.
        var body = Set(node.A!, level);
        float s = SizeOf(level);
        float t = RuleThickness * s;
        float top = body.Height + RadicalGap * s;
        float bottom = -body.Depth;
        float h = top - bottom;
        // An index without items counts as none, so it takes no room before the sign.
        MathBox? index = node.B is { Items.Count: > 0 } ? Set(node.B, ScriptScript) : null;
        // The first 0.25 em of the index tucks in over the sign's hook, and just the excess moves
        // the sign right. At size 10 an index 4 wide gives ix = 1.5 and starts at x = 0.2.
        float ix = index == null ? 0 : MathF.Max(0, index.Width - 0.25f * s);
        var box = new MathBox(MathBoxKind.Radical, node.Start) { Atom = TexAtom.Ordinary };
        // A taller sign leans less: it widens with the height beyond one em.
        float sign = SurdWidth * s + SurdGrowth * MathF.Max(0, h - s);
        float barEnd = ix + sign + body.Width + RadicalAfter * s / 2;
        // In order: the short lead-in, the hook's shoulder, the low tip, the rise to the bar and
        // the bar's end. The low tip takes half of the extra width, so it stays well within a
        // widened sign. The last two points lie at top + t / 2, so the bar fills top to top + t.
        var surd = Stroke(node.Start,
        [
            new(ix + 0.04f * s, bottom + 0.42f * h),
            new(ix + 0.16f * s, bottom + 0.5f * h),
            new(ix + 0.32f * s + 0.5f * (sign - SurdWidth * s), bottom),
            new(ix + sign - 0.06f * s, top + t / 2),
            new(barEnd, top + t / 2),
        ], t);
        box.Add(surd, 0, 0);
        box.Add(body, ix + sign, 0);
        box.Width = barEnd + RadicalAfter * s / 2;
        box.Height = top + t;
        box.Depth = MathF.Max(body.Depth, surd.Depth);
        if (index != null)
        {
            box.Add(index, ix + 0.27f * s - index.Width, bottom + 0.55f * h + index.Depth);
            box.Height = MathF.Max(box.Height, index.Y + index.Height);
        }
        return box;
    }

    // ---- Scripts ----

    private MathBox Scripts(MathBox nucleus, TexNode node, int level)
    {
        int scriptLevel = level <= TextStyle ? Script : ScriptScript;
        float s = SizeOf(level), ss = SizeOf(scriptLevel);
        var sup = node.B == null ? null : Set(node.B, scriptLevel);
        var sub = node.C == null ? null : Set(node.C, scriptLevel);
        // Taken from the upright font whatever the base is, so that script heights don't vary from
        // one base to another.
        float xHeight = regular.GlyphTop('x', s);
        float t = RuleThickness * s;
        float u = 0, v = 0;
        bool glyphBase = nucleus.Kind == MathBoxKind.Glyph;
        // A plain glyph gets a fixed minimum rise, so that superscripts in a row of letters line
        // up; a taller construct lifts the script with its own height. At text size 10 the minimum
        // is 3.8, while a base 12 high gives 12 - 0.35 * 7.5, about 9.4. The last term keeps a
        // deep superscript off the baseline.
        if (sup != null)
            u = MathF.Max(MathF.Max(glyphBase ? 0 : nucleus.Height - 0.35f * ss, (level == Display ? 0.42f : 0.38f) * s), sup.Depth + 0.25f * xHeight);
        // The same scheme downwards: at least 0.2 em, more under a deep composite base, and enough
        // that the subscript's top stays at or below 0.8 of the x-height.
        if (sub != null)
            v = MathF.Max(MathF.Max(glyphBase ? 0 : nucleus.Depth + 0.05f * ss, 0.2f * s), sub.Height - 0.8f * xHeight);
        // Keeps four rule thicknesses between the two scripts by lowering the subscript alone. At
        // size 10 that is 2.4: with the superscript's bottom at 2.5 and the subscript's top at
        // 1.5, v grows by 1.4.
        if (sup != null && sub != null && (u - sup.Depth) - (sub.Height - v) < 4 * t)
            v = 4 * t + sub.Height - (u - sup.Depth);
        var box = new MathBox(MathBoxKind.Scripts, node.Start) { Atom = nucleus.Atom };
        box.Add(nucleus, 0, 0);
        // The top of a slanted letter leans right, so the superscript moves over and the subscript
        // doesn't. Composite boxes leave Style unset and get no shift.
        float slant = nucleus.Style.HasFlag(FontStyle.Italic) ? 0.06f * s : 0;
        float scriptWidth = 0;
        if (sup != null)
        {
            box.Add(sup, nucleus.Width + slant, u);
            scriptWidth = sup.Width + slant;
        }
        if (sub != null)
        {
            box.Add(sub, nucleus.Width, -v);
            scriptWidth = MathF.Max(scriptWidth, sub.Width);
        }
        box.Width = nucleus.Width + scriptWidth + ScriptSpace * s;
        box.Height = MathF.Max(nucleus.Height, sup == null ? 0 : u + sup.Height);
        box.Depth = MathF.Max(nucleus.Depth, sub == null ? 0 : v + sub.Depth);
        return box;
    }

    // ---- Large operators ----

    private MathBox LargeOperator(TexNode node, int level)
    {
        float s = SizeOf(level);
        MathBox op;
        // Tells a name such as "lim" from a symbol. Names are set upright at the normal size and
        // stay on the baseline.
        bool word = node.Text.Length > 1 && char.IsAsciiLetter(node.Text[0]);
        if (word)
            op = Glyph(node.Text, s, regular, baseStyle, node.Start, TexAtom.Operator);
        else
        {
            // For a large operator Columns serves as a flag: 0 means that scripts stay at its side
            // even in display.
            bool integral = node.Columns == 0;
            float scale = level == Display ? (integral ? 1.8f : 1.4f) : (integral ? 1.15f : 1f);
            var glyph = Glyph(node.Text, s * scale, regular, baseStyle, node.Start, TexAtom.Operator);
            // Centred on the axis, as big operators sit.
            float shift = Axis(s) - (glyph.Height - glyph.Depth) / 2;
            // The Row around the glyph carries the shift, so callers see an operator on the
            // baseline with its true extents. Since its Kind isn't Glyph, Scripts also places the
            // scripts by the symbol's real height and depth instead of the fixed minimums.
            op = new MathBox(MathBoxKind.Row, node.Start) { Width = glyph.Width, Height = glyph.Height + shift, Depth = glyph.Depth - shift, Atom = TexAtom.Operator };
            op.Add(glyph, 0, shift);
        }
        if (node.B == null && node.C == null)
            return op;
        // Past this test the level is display, which is why the limits below are set at Script
        // outright.
        if (node.Columns == 0 || level != Display)
        {
            var scripts = Scripts(op, node, level);
            scripts.Atom = TexAtom.Operator;
            return scripts;
        }
        var sup = node.B == null ? null : Set(node.B, Script);
        var sub = node.C == null ? null : Set(node.C, Script);
        float gap = 0.15f * s;
        float width = MathF.Max(op.Width, MathF.Max(sup?.Width ?? 0, sub?.Width ?? 0));
        var box = new MathBox(MathBoxKind.Limits, node.Start) { Width = width, Atom = TexAtom.Operator };
        box.Add(op, (width - op.Width) / 2, 0);
        box.Height = op.Height;
        box.Depth = op.Depth;
        if (sup != null)
        {
            // The gap runs from the operator's top to the limit's lowest ink. Y must be stored by
            // Add before the next line reads it.
            box.Add(sup, (width - sup.Width) / 2, op.Height + gap + sup.Depth);
            box.Height = sup.Y + sup.Height;
        }
        if (sub != null)
        {
            box.Add(sub, (width - sub.Width) / 2, -(op.Depth + gap + sub.Height));
            box.Depth = -sub.Y + sub.Depth;
        }
        return box;
    }

    // ---- Brackets ----

    private MathBox Fenced(MathBox body, char left, char right, int level, int source, bool grow)
    {
        var box = new MathBox(MathBoxKind.Fenced, source) { Atom = TexAtom.Inner };
        // Both brackets are sized against the same body, so a pair matches in height even when the
        // body reaches further on one side of the axis.
        var open = Delimiter(left, body, level, source, grow);
        var close = Delimiter(right, body, level, source, grow);
        box.Add(open, 0, 0);
        box.Add(body, open.Width, 0);
        box.Add(close, open.Width + body.Width, 0);
        box.Width = open.Width + body.Width + close.Width;
        box.Height = MathF.Max(body.Height, MathF.Max(open.Height, close.Height));
        box.Depth = MathF.Max(body.Depth, MathF.Max(open.Depth, close.Depth));
        return box;
    }

    /// <summary>A bracket as high as <paramref name="body"/> about the axis: the glyph when that is enough, else drawn as strokes.</summary>
    private MathBox Delimiter(char c, MathBox body, int level, int source, bool grow)
    {
        float s = SizeOf(level);
        // An absent bracket still leaves 0.12 em, so the body doesn't touch what comes next.
        if (c == '.')
            return new MathBox(MathBoxKind.Space, source) { Width = 0.12f * s };
        float axis = Axis(s);
        // Twice the larger reach from the axis, since a bracket is symmetric about it. With the
        // axis at 2.5, a body 10 high and 2 deep reaches 7.5 up and 4.5 down and needs 15.
        float needed = 2 * MathF.Max(body.Height - axis, body.Depth + axis);
        var glyph = Glyph(TexParser.OneCharacter(c), s, regular, baseStyle, source, TexAtom.Ordinary);
        // A shortfall of up to 5 percent still takes the font's glyph. With grow set, strokes are
        // drawn even around a small body, as tables ask for.
        if (!grow && needed <= (glyph.Height + glyph.Depth) * 1.05f)
            return glyph;
        float h = MathF.Max(needed + 0.1f * s, glyph.Height + glyph.Depth);
        float top = axis + h / 2, bottom = axis - h / 2;
        // Taller brackets get wider, up to a limit: at size 10 a height of 20 gives 4.6, and from
        // 55 on the width stays 6.
        float w = MathF.Min(0.38f * s + 0.04f * h, 0.6f * s);
        float t = 0.075f * s;
        var points = c switch
        {
            '(' or ')' => Arc(c == '(', w, top, bottom),
            '[' => new Vector2[] { new(0.8f * w, top), new(0.3f * w, top), new(0.3f * w, bottom), new(0.8f * w, bottom) },
            ']' => [new(0.2f * w, top), new(0.7f * w, top), new(0.7f * w, bottom), new(0.2f * w, bottom)],
            '{' or '}' => Brace(c == '{', w, top, bottom, axis),
            '⟨' => [new(0.8f * w, top), new(0.25f * w, axis), new(0.8f * w, bottom)],
            '⟩' => [new(0.2f * w, top), new(0.75f * w, axis), new(0.2f * w, bottom)],
            _ => [new(0.5f * w, top), new(0.5f * w, bottom)],
        };
        var stroke = Stroke(source, points, t);
        // Replaces the width measured from the points, so that the side space built into the
        // shapes, which are laid out from 0 to w, counts in the row.
        stroke.Width = w;
        if (c != '‖')
            return stroke;
        var both = new MathBox(MathBoxKind.Row, source) { Width = w * 1.4f, Height = stroke.Height, Depth = stroke.Depth };
        both.Add(stroke, -0.2f * w, 0);
        // A second box is made because Add writes the position into the child, and one box can't
        // stand in two places. The bars land at 0.3 w and 0.7 w.
        both.Add(Stroke(source, points, t), 0.2f * w, 0);
        return both;
    }

    private static Vector2[] Arc(bool opening, float w, float top, float bottom)
    {
        // An even number puts the middle point exactly at half height, where the bulge is widest:
        // x runs from 0.8 w to 0.25 w and back for an opening bracket, and the closing one mirrors
        // it.
        const int steps = 14;
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float f = i / (float)steps;
            float bulge = 0.55f * w * MathF.Sin(MathF.PI * f);
            float x = opening ? 0.8f * w - bulge : 0.2f * w + bulge;
            points[i] = new Vector2(x, top - f * (top - bottom));
        }
        return points;
    }

    private static Vector2[] Brace(bool opening, float w, float top, float bottom, float axis)
    {
        float h = top - bottom;
        // Listed from top to bottom, with the tip at 0.15 w on the axis. The caller centres top
        // and bottom on the axis, which makes the two halves symmetric.
        Vector2[] left =
        [
            new(0.85f * w, top), new(0.6f * w, top - 0.04f * h), new(0.5f * w, top - 0.12f * h), new(0.5f * w, axis + 0.1f * h),
            new(0.4f * w, axis + 0.03f * h), new(0.15f * w, axis), new(0.4f * w, axis - 0.03f * h), new(0.5f * w, axis - 0.1f * h),
            new(0.5f * w, bottom + 0.12f * h), new(0.6f * w, bottom + 0.04f * h), new(0.85f * w, bottom),
        ];
        // Mirrors the points in place within 0 to w, so the tip moves from 0.15 w to 0.85 w.
        if (!opening)
            for (int i = 0; i < left.Length; i++)
                left[i].X = w - left[i].X;
        return left;
    }

    // ---- Accents ----

    private MathBox Vector(TexNode node, int level)
    {
        var body = Set(node.A!, level);
        float s = SizeOf(level);
        float t = RuleThickness * s;
        float width = MathF.Max(body.Width, 0.5f * s);
        // The arrow's shaft. The head reaches 0.08 em below it, so its points stay 0.12 em above
        // the body, less half a stroke.
        float y = body.Height + 0.12f * s + 0.08f * s;
        // Moves the arrow over the leaning top of a single italic letter; a longer body gets none.
        float slant = body.Kind == MathBoxKind.Glyph && body.Style.HasFlag(FontStyle.Italic) ? 0.08f * s : 0;
        float x0 = 0.05f * s + slant, x1 = width - 0.02f * s + slant;
        var box = new MathBox(MathBoxKind.Accent, node.Start) { Width = width + slant, Atom = TexAtom.Ordinary };
        box.Add(body, (width - body.Width) / 2, 0);
        box.Add(Stroke(node.Start, [new(x0, y), new(x1, y)], t), 0, 0);
        box.Add(Stroke(node.Start, [new(x1 - 0.14f * s, y + 0.08f * s), new(x1, y), new(x1 - 0.14f * s, y - 0.08f * s)], t), 0, 0);
        // Counts the arrow's tip with half its stroke: at size 10 without slant, x1 is width - 0.2
        // and the box ends at width + 0.1.
        box.Width = MathF.Max(width, x1 + t / 2);
        box.Height = y + 0.08f * s + t / 2;
        box.Depth = body.Depth;
        return box;
    }

    private MathBox Overline(TexNode node, int level)
    {
        var body = Set(node.A!, level);
        float s = SizeOf(level);
        float t = RuleThickness * s;
        var box = new MathBox(MathBoxKind.Accent, node.Start) { Width = body.Width, Atom = TexAtom.Ordinary };
        box.Add(body, 0, 0);
        // The bar's lower edge, as a rule's origin lies there; its thickness is added to the
        // height afterwards.
        float y = body.Height + 0.1f * s;
        box.Add(Rule(node.Start, body.Width, t), 0, y);
        box.Height = y + t;
        box.Depth = body.Depth;
        return box;
    }

    // ---- Cases and matrices ----

    private MathBox Array(TexNode node, int level)
    {
        int cellLevel = level == Display ? TextStyle : level;
        float s = SizeOf(cellLevel);
        int columns = Math.Max(1, node.Columns);
        // Rounds up: six items in two columns give (6 + 1) / 2 = 3 rows. Cells are read below as r
        // * columns + c for each column, so items must come in full rows.
        int rows = (node.Items.Count + columns - 1) / columns;
        var cells = new MathBox[node.Items.Count];
        var widths = new float[columns];
        var heights = new float[rows];
        var depths = new float[rows];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = Set(node.Items[i], cellLevel);
            int r = i / columns, c = i % columns;
            widths[c] = MathF.Max(widths[c], cells[i].Width);
            // Each row is at least 0.7 em high and 0.3 em deep, so rows of small or empty cells
            // keep an even pitch.
            heights[r] = MathF.Max(heights[r], MathF.Max(cells[i].Height, 0.7f * s));
            depths[r] = MathF.Max(depths[r], MathF.Max(cells[i].Depth, 0.3f * s));
        }
        bool cases = node.Text == "cases";
        float columnGap = (cases ? 1f : 0.8f) * s, rowGap = 0.2f * s;
        float total = rowGap * (rows - 1);
        for (int r = 0; r < rows; r++)
            total += heights[r] + depths[r];
        float axis = Axis(s);
        float top = axis + total / 2;
        // Centres the table on the axis. Two low rows at size 10 make 2 * 10 + 2 = 22, so the
        // table reaches 11 above the axis and 11 below it.
        var table = new MathBox(MathBoxKind.Array, node.Start) { Atom = TexAtom.Inner, Height = top, Depth = total - top };
        float y = top;
        for (int r = 0; r < rows; r++)
        {
            // y goes from the row's top edge down to its baseline, where the cells are placed, and
            // past the depth and the gap after them.
            y -= heights[r];
            float x = 0.1f * s;
            for (int c = 0; c < columns; c++)
            {
                var cell = cells[r * columns + c];
                // Cases are set flush left; the cells of other tables are centred in their column.
                table.Add(cell, cases ? x : x + (widths[c] - cell.Width) / 2, y);
                x += widths[c] + (c < columns - 1 ? columnGap : 0.1f * s);
            }
            table.Width = x;
            y -= depths[r] + rowGap;
        }
        var (left, right) = node.Text switch
        {
            "cases" => ('{', '.'),
            "pmatrix" => ('(', ')'),
            "bmatrix" => ('[', ']'),
            "vmatrix" => ('|', '|'),
            _ => ('.', '.'),
        };
        if (left == '.' && right == '.')
            return table;
        // Goes by cellLevel, because the table was centred on the axis of that size; brackets of
        // another level could sit off its middle.
        return Fenced(table, left, right, cellLevel, node.Start, grow: true);
    }
}
