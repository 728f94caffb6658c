using System.Runtime.InteropServices;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text.Formulas;

namespace QalVindr.Platform.Text;

/// <summary>
/// Lays text out in lines: explicit newlines, word wrap at spaces within a width, words longer than the width
/// broken between characters, formulas (&lt;math&gt;) typeset as boxes. Keeps its result until the text, markup flag, style, size, line spacing or
/// width changes, so asking again with the same inputs costs a comparison and allocates nothing.
/// </summary>
/// <remarks>
/// Each line is as high as its largest font's line box; consecutive lines are <see cref="LineSpacing"/> line
/// heights apart, so a block of n lines of one size is n × line height × spacing high. Trailing spaces hang
/// past the width and do not count in a line's width. The natural size is the layout without wrapping.
/// Breaks follow mathematical typesetting: never before a relation or operator, nor after a lone sign, nor
/// inside a bracket group with maths in it that would fit on a line; after a relation rather than an operator.
/// A line may break inside an inline formula only after a top-level relation; a display formula has a line
/// of its own, centred.
/// </remarks>
public sealed class TextLayout
{
    private enum GlyphKind : byte { Ink, Space, Newline, LowSurrogate, Formula }

    /// <summary>How good a place a line break before a glyph is (set on the first space after a word, and between formula pieces).</summary>
    private enum BreakClass : byte { None, Word, Relation, Operator, Forbidden }

    private struct Glyph
    {
        public int Source;
        public int Run;
        public float Advance;
        public GlyphKind Kind;
        public BreakClass Break;
        public int Formula;

        // Width of the innermost bracket group with maths in it that holds this break; 0 outside any.
        public float Group;
    }

    private const float Epsilon = 0.001f;

    // Extra room above and below a display formula, in ems.
    private const float DisplayPad = 0.3f;

    // Room kept between an inline formula's ink and the line above or below, in ems.
    private const float InlinePad = 0.08f;

    // An operator break gives way to a relation break on the line only when that keeps the line at least this full.
    private const float RelationPreference = 0.5f;

    // Bracket groups deeper than this are not protected from breaks (bounds the work on hostile text).
    private const int MaxGroupDepth = 16;

    private readonly List<FormulaPiece> formulas = [];
    private readonly List<(int Start, int End)> words = [];
    private readonly List<(int Glyph, char Bracket)> openBrackets = [];

    private readonly List<TextRun> runs = [];
    private readonly List<TextLine> lines = [];
    private readonly List<TextSegment> segments = [];
    private readonly List<TextLine> naturalLines = [];
    private readonly List<TextSegment> naturalSegments = [];
    private Glyph[] glyphs = [];
    private int glyphCount;

    private string text = "";
    private bool rich;
    private FontStyle style;
    private float size;
    private float lineSpacing = 1;
    private float wrapWidth;
    private bool shaped;
    private bool naturalValid;
    private bool linesValid;
    private float naturalWidth;
    private float naturalHeight;

    // ---- Result ----

    /// <summary>The text last laid out, markup included.</summary>
    public string Text => text;

    public FontStyle Style => style;

    public float Size => size;

    public float LineSpacing => lineSpacing;

    /// <summary>The styled runs of the text (one plain run without markup).</summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);

    /// <summary>The lines at <see cref="WrapWidth"/>.</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(lines);

    /// <summary>The segments of all lines, in line order.</summary>
    public ReadOnlySpan<TextSegment> Segments => CollectionsMarshal.AsSpan(segments);

    /// <summary>The typeset formulas of the text, indexed by <see cref="TextSegment.Formula"/>.</summary>
    public IReadOnlyList<FormulaPiece> Formulas => formulas;

    /// <summary>The widest line at <see cref="WrapWidth"/>.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines at <see cref="WrapWidth"/>.</summary>
    public float Height { get; private set; }

    /// <summary>The widest line without wrapping.</summary>
    public float NaturalWidth
    {
        get
        {
            EnsureNatural();
            return naturalWidth;
        }
    }

    /// <summary>The height of all lines without wrapping.</summary>
    public float NaturalHeight
    {
        get
        {
            EnsureNatural();
            return naturalHeight;
        }
    }

    /// <summary>False when nothing drawn has ink (empty text, only spaces).</summary>
    public bool HasInk { get; private set; }

    /// <summary>Distance from the block's top down to the highest ink.</summary>
    public float InkTop { get; private set; }

    /// <summary>Distance from the block's top down to the lowest ink.</summary>
    public float InkBottom { get; private set; }

    // ---- Updating ----

    /// <summary>
    /// Lays out <paramref name="value"/> unless the inputs equal the last ones. Returns true when the layout
    /// changed. A <paramref name="width"/> of 0 or less (or infinity) lays out without wrapping.
    /// </summary>
    public bool Update(string value, bool markup, FontStyle fontStyle, float fontSize, float spacing, float width)
    {
        value ??= "";
        if (!(width > 0) || float.IsPositiveInfinity(width))
            width = 0;
        if (shaped && string.Equals(value, text) && markup == rich && fontStyle == style && fontSize == size)
        {
            if (spacing == lineSpacing && width == wrapWidth && linesValid)
                return false;
            if (spacing != lineSpacing)
                naturalValid = false;
        }
        else
        {
            text = value;
            rich = markup;
            style = fontStyle;
            size = fontSize;
            Shape();
            shaped = true;
            naturalValid = false;
        }
        lineSpacing = spacing;
        wrapWidth = width;
        if (width == 0)
        {
            EnsureNatural();
            lines.Clear();
            lines.AddRange(naturalLines);
            segments.Clear();
            segments.AddRange(naturalSegments);
            Width = naturalWidth;
            Height = naturalHeight;
        }
        else
        {
            Break(width, lines, segments, out var w, out var h);
            Width = w;
            Height = h;
        }
        MeasureInk();
        linesValid = true;
        return true;
    }

    // Wrapped text needs the unwrapped layout only when a layout asks for its preferred width.
    private void EnsureNatural()
    {
        if (naturalValid || !shaped)
            return;
        Break(0, naturalLines, naturalSegments, out naturalWidth, out naturalHeight);
        naturalValid = true;
    }

    // ---- Shaping ----

    /// <summary>Turns the runs into one glyph entry per character, with its advance; a formula piece is one entry.</summary>
    private void Shape()
    {
        RichTextParser.Parse(text, rich, runs);
        formulas.Clear();
        glyphCount = 0;
        // A character makes at most one glyph entry: one allocation of the right size for the first layout.
        if (glyphs.Length < text.Length)
            glyphs = new Glyph[Math.Max(text.Length, glyphs.Length * 2)];
        bool afterDisplay = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float runSize = run.SizeFor(size);
            if (run.Kind is TextRunKind.Math or TextRunKind.MathDisplay)
            {
                bool display = run.Kind == TextRunKind.MathDisplay;
                int first = formulas.Count;
                var parse = FormulaPieces.Add(text, run.Start, run.Length, runSize, style | run.Style, display, formulas);
                if (parse.Ok)
                {
                    if (display && glyphCount > 0 && glyphs[glyphCount - 1].Kind != GlyphKind.Newline)
                        AddBreak(run.Start, r);
                    for (int f = first; f < formulas.Count; f++)
                    {
                        ref var g = ref NextGlyph();
                        g.Source = formulas[f].SourceStart;
                        g.Run = r;
                        g.Kind = GlyphKind.Formula;
                        g.Formula = f;
                        g.Advance = formulas[f].Width;
                    }
                    afterDisplay = display;
                    continue;
                }
            }
            if (run.Kind != TextRunKind.Plain)
            {
                // A formula that cannot be typeset shows its source, in the error colour.
                run = run with { Color = RichTextParser.ErrorColor, Kind = TextRunKind.Plain };
                runs[r] = run;
            }
            var font = Font.Get(style | run.Style);
            int end = run.Start + run.Length;
            for (int s = run.Start; s < end; s++)
            {
                char c = text[s];
                if (c == '\r')
                    continue;
                if (afterDisplay)
                {
                    // The text after a display formula starts a new line, without the spaces that led to it.
                    if (c == ' ' || c == '\t')
                        continue;
                    afterDisplay = false;
                    if (c != '\n')
                        AddBreak(s, r);
                }
                ref var g = ref NextGlyph();
                g.Source = s;
                g.Run = r;
                if (c == '\n')
                {
                    g.Kind = GlyphKind.Newline;
                    g.Advance = 0;
                }
                else if (c == ' ' || c == '\t')
                {
                    g.Kind = GlyphKind.Space;
                    g.Advance = font.Advance(' ', runSize) * (c == '\t' ? 4 : 1);
                }
                else if (char.IsHighSurrogate(c) && s + 1 < end && char.IsLowSurrogate(text[s + 1]))
                {
                    g.Kind = GlyphKind.Ink;
                    g.Advance = font.Advance(char.ConvertToUtf32(c, text[s + 1]), runSize);
                    ref var low = ref NextGlyph();
                    low.Source = ++s;
                    low.Run = r;
                    low.Kind = GlyphKind.LowSurrogate;
                    low.Advance = 0;
                }
                else
                {
                    g.Kind = GlyphKind.Ink;
                    g.Advance = font.Advance(c, runSize);
                }
            }
        }
        ClassifyBreaks();
    }

    // A line break that stands for no character of the source (around a display formula).
    private void AddBreak(int source, int run)
    {
        ref var g = ref NextGlyph();
        g.Source = source;
        g.Run = run;
        g.Kind = GlyphKind.Newline;
    }

    // ---- Break classes ----

    /// <summary>Marks each place a line may break with how good a break it is, and the bracket group it lies in.</summary>
    private void ClassifyBreaks()
    {
        words.Clear();
        int k = 0;
        while (k < glyphCount)
        {
            var kind = glyphs[k].Kind;
            if (kind is GlyphKind.Space or GlyphKind.Newline)
            {
                k++;
                continue;
            }
            int start = k;
            while (k < glyphCount && glyphs[k].Kind is not (GlyphKind.Space or GlyphKind.Newline))
            {
                // Two pieces of one formula side by side: a break after a relation.
                if (k > start && glyphs[k].Kind == GlyphKind.Formula && glyphs[k - 1].Kind == GlyphKind.Formula)
                    glyphs[k].Break = formulas[glyphs[k].Formula].StartsWithRelationOrOperator ? BreakClass.Forbidden : BreakClass.Relation;
                k++;
            }
            words.Add((start, k));
        }
        for (int w = 0; w + 1 < words.Count; w++)
        {
            var (start, end) = words[w];
            var next = words[w + 1];
            if (!OnlySpaces(end, next.Start))
                continue;
            bool joinedBefore = w > 0 && OnlySpaces(words[w - 1].End, start);
            glyphs[end].Break = Classify(start, end, next.Start, joinedBefore ? words[w - 1] : null);
        }
        MarkBracketGroups();
    }

    private bool OnlySpaces(int from, int to)
    {
        for (int i = from; i < to; i++)
            if (glyphs[i].Kind != GlyphKind.Space)
                return false;
        return true;
    }

    private BreakClass Classify(int start, int end, int nextStart, (int Start, int End)? before)
    {
        if (StartsWithRelationOrOperator(nextStart))
            return BreakClass.Forbidden;
        // A lone sign at the start of an expression belongs to what follows it: "= − 1", "( ± 2".
        if (AllOperators(start, end) && (before is not { } b || EndsWithRelationOrOperator(b.End) || IsOpening(b.End)))
            return BreakClass.Forbidden;
        var last = glyphs[end - 1];
        if (last.Kind == GlyphKind.Formula)
            return formulas[last.Formula].EndAtom switch
            {
                TexAtom.Relation => BreakClass.Relation,
                TexAtom.Binary => BreakClass.Operator,
                _ => BreakClass.Word,
            };
        char c = LastChar(end);
        if (MathSymbols.IsRelation(c))
            return BreakClass.Relation;
        return MathSymbols.IsOperator(c) ? BreakClass.Operator : BreakClass.Word;
    }

    private bool StartsWithRelationOrOperator(int glyph)
    {
        var g = glyphs[glyph];
        return g.Kind == GlyphKind.Formula
            ? formulas[g.Formula].StartsWithRelationOrOperator
            : g.Kind == GlyphKind.Ink && MathSymbols.IsRelationOrOperator(text[g.Source]);
    }

    private bool EndsWithRelationOrOperator(int end)
    {
        var g = glyphs[end - 1];
        if (g.Kind == GlyphKind.Formula)
            return formulas[g.Formula].EndAtom is TexAtom.Relation or TexAtom.Binary;
        return MathSymbols.IsRelationOrOperator(LastChar(end));
    }

    private bool IsOpening(int end) => glyphs[end - 1].Kind == GlyphKind.Ink && MathSymbols.IsOpening(text[glyphs[end - 1].Source]);

    private bool AllOperators(int start, int end)
    {
        for (int i = start; i < end; i++)
            if (glyphs[i].Kind != GlyphKind.Ink || !MathSymbols.IsOperator(text[glyphs[i].Source]))
                return false;
        return true;
    }

    private char LastChar(int end)
    {
        int i = end - 1;
        while (i > 0 && glyphs[i].Kind == GlyphKind.LowSurrogate)
            i--;
        return glyphs[i].Kind == GlyphKind.Ink ? text[glyphs[i].Source] : '\0';
    }

    /// <summary>Gives each break inside a bracket group that holds maths the width of the innermost such group.</summary>
    private void MarkBracketGroups()
    {
        openBrackets.Clear();
        for (int k = 0; k < glyphCount; k++)
        {
            ref var g = ref glyphs[k];
            if (g.Kind == GlyphKind.Newline)
            {
                openBrackets.Clear();
                continue;
            }
            if (g.Kind != GlyphKind.Ink)
                continue;
            char c = text[g.Source];
            if (MathSymbols.IsOpening(c))
            {
                if (openBrackets.Count < MaxGroupDepth)
                    openBrackets.Add((k, c));
                continue;
            }
            char opening = MathSymbols.OpeningOf(c);
            if (opening == '\0')
                continue;
            int match = openBrackets.Count - 1;
            while (match >= 0 && openBrackets[match].Bracket != opening)
                match--;
            if (match < 0)
                continue;
            int open = openBrackets[match].Glyph;
            openBrackets.RemoveRange(match, openBrackets.Count - match);
            MarkGroup(open, k);
        }
    }

    private void MarkGroup(int open, int close)
    {
        float width = 0;
        bool maths = false;
        for (int i = open; i <= close; i++)
        {
            width += glyphs[i].Advance;
            var g = glyphs[i];
            maths |= g.Kind == GlyphKind.Formula || (g.Kind == GlyphKind.Ink && MathSymbols.IsRelationOrOperator(text[g.Source]));
        }
        if (!maths)
            return;
        for (int i = open + 1; i < close; i++)
        {
            ref var g = ref glyphs[i];
            if (g.Break != BreakClass.None && (g.Group == 0 || width < g.Group))
                g.Group = width;
        }
    }

    private ref Glyph NextGlyph()
    {
        if (glyphCount == glyphs.Length)
            Array.Resize(ref glyphs, Math.Max(16, glyphs.Length * 2));
        ref var g = ref glyphs[glyphCount++];
        g = default;
        return ref g;
    }

    // ---- Line breaking ----

    /// <summary>
    /// Greedy line breaking: a line ends at a newline, or at the best break before what would overflow: the last
    /// allowed one (a relation's break in place of a later operator's when the line stays full enough), else one
    /// inside a bracket group, else a forbidden one, else between characters.
    /// </summary>
    private void Break(float width, List<TextLine> outLines, List<TextSegment> outSegments, out float maxWidth, out float height)
    {
        outLines.Clear();
        outSegments.Clear();
        maxWidth = 0;
        height = 0;
        if (glyphCount == 0)
            return;
        int start = 0;
        while (true)
        {
            float x = 0;
            int allowed = -1, relation = -1, inside = -1, forbidden = -1;
            var allowedClass = BreakClass.None;
            float relationX = 0;
            int end;
            int next;
            int k = start;
            while (true)
            {
                if (k == glyphCount)
                {
                    end = glyphCount;
                    next = -1;
                    break;
                }
                ref var g = ref glyphs[k];
                if (g.Kind == GlyphKind.Newline)
                {
                    end = k;
                    next = k + 1;
                    break;
                }
                if (k > start && g.Break != BreakClass.None)
                {
                    if (g.Break == BreakClass.Forbidden)
                        forbidden = k;
                    else if (g.Group > 0 && g.Group <= width + Epsilon)
                        inside = k;
                    else
                    {
                        allowed = k;
                        allowedClass = g.Break;
                        if (g.Break == BreakClass.Word)
                            relation = -1;
                        else if (g.Break == BreakClass.Relation)
                            (relation, relationX) = (k, x);
                    }
                }
                if (g.Kind == GlyphKind.Space)
                {
                    x += g.Advance;
                    k++;
                    continue;
                }
                if (width > 0 && g.Kind is GlyphKind.Ink or GlyphKind.Formula && k > start && x + g.Advance > width + Epsilon)
                {
                    int pick = allowed;
                    if (pick >= 0 && allowedClass == BreakClass.Operator && relation >= 0 && relationX >= RelationPreference * width)
                        pick = relation;
                    if (pick < 0)
                        pick = inside >= 0 ? inside : forbidden;
                    if (pick > start)
                    {
                        end = pick;
                        next = pick;
                        while (next < glyphCount && glyphs[next].Kind == GlyphKind.Space)
                            next++;
                    }
                    else
                    {
                        end = k;
                        next = k;
                    }
                    break;
                }
                x += g.Advance;
                k++;
            }
            var line = EmitLine(start, end, height, outSegments);
            outLines.Add(line);
            maxWidth = MathF.Max(maxWidth, line.Width);
            height += line.Height * lineSpacing;
            if (next < 0)
                break;
            start = next;
        }
    }

    private TextLine EmitLine(int start, int end, float top, List<TextSegment> outSegments)
    {
        int drawEnd = end;
        while (drawEnd > start && glyphs[drawEnd - 1].Kind == GlyphKind.Space)
            drawEnd--;
        int first = outSegments.Count;
        float ascent = 0, height = 0;
        float inkTop = float.NegativeInfinity, inkBottom = float.PositiveInfinity;
        float x = 0;
        float formulaAscent = 0, formulaDescent = 0;
        bool centered = false;
        int k = start;
        while (k < drawEnd)
        {
            if (glyphs[k].Kind == GlyphKind.Formula)
            {
                var piece = formulas[glyphs[k].Formula];
                var pieceRun = runs[glyphs[k].Run];
                float pieceSize = pieceRun.SizeFor(size);
                float pad = (piece.Display ? DisplayPad : InlinePad) * pieceSize;
                outSegments.Add(new TextSegment(glyphs[k].Run, piece.SourceStart, piece.SourceLength, x, style | pieceRun.Style, pieceSize, piece.Width, glyphs[k].Formula));
                x += piece.Width;
                var pieceFont = Font.Get(style | pieceRun.Style);
                ascent = MathF.Max(ascent, pieceFont.Ascent(pieceSize));
                height = MathF.Max(height, pieceFont.LineHeight(pieceSize));
                formulaAscent = MathF.Max(formulaAscent, piece.Height + pad);
                formulaDescent = MathF.Max(formulaDescent, piece.Depth + pad);
                if (piece.Height > 0 || piece.Depth > 0)
                {
                    inkTop = MathF.Max(inkTop, piece.Height);
                    inkBottom = MathF.Min(inkBottom, -piece.Depth);
                }
                centered |= piece.Display;
                k++;
                continue;
            }
            int segStart = k;
            int run = glyphs[k].Run;
            float w = glyphs[k].Advance;
            k++;
            while (k < drawEnd && glyphs[k].Run == run && glyphs[k].Kind != GlyphKind.Formula && glyphs[k].Source == glyphs[k - 1].Source + 1)
                w += glyphs[k++].Advance;
            var r = runs[run];
            var segStyle = style | r.Style;
            float segSize = r.SizeFor(size);
            int source = glyphs[segStart].Source;
            int length = glyphs[k - 1].Source + 1 - source;
            outSegments.Add(new TextSegment(run, source, length, x, segStyle, segSize, w));
            x += w;
            var font = Font.Get(segStyle);
            ascent = MathF.Max(ascent, font.Ascent(segSize));
            height = MathF.Max(height, font.LineHeight(segSize));
            if (font.TryInkExtent(text.AsSpan(source, length), segSize, out var segTop, out var segBottom))
            {
                inkTop = MathF.Max(inkTop, segTop);
                inkBottom = MathF.Min(inkBottom, segBottom);
            }
        }
        if (height == 0)
        {
            // An empty line takes the size in force where it stands.
            int at = Math.Min(end, glyphCount - 1);
            var r = runs[glyphs[at].Run];
            var font = Font.Get(style | r.Style);
            ascent = font.Ascent(r.SizeFor(size));
            height = font.LineHeight(r.SizeFor(size));
        }
        if (formulaAscent > 0 || formulaDescent > 0)
        {
            // A tall formula makes its line taller, above and below the baseline as it needs.
            float descent = MathF.Max(height - ascent, formulaDescent);
            ascent = MathF.Max(ascent, formulaAscent);
            height = ascent + descent;
        }
        bool ink = inkTop >= inkBottom;
        return new TextLine(first, outSegments.Count - first, x, top, ascent, height,
            ink ? inkTop : 0, ink ? inkBottom : 0, ink, centered);
    }

    // ---- Ink ----

    private void MeasureInk()
    {
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        foreach (var line in CollectionsMarshal.AsSpan(lines))
        {
            if (!line.HasInk)
                continue;
            top = MathF.Min(top, line.Baseline - line.InkTop);
            bottom = MathF.Max(bottom, line.Baseline - line.InkBottom);
        }
        HasInk = top <= bottom;
        InkTop = HasInk ? top : 0;
        InkBottom = HasInk ? bottom : Height;
    }
}
