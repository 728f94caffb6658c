using System.Runtime.InteropServices;

namespace QalVindr.Platform.Text;

/// <summary>
/// Lays text out in lines: explicit newlines, word wrap at spaces within a width, words longer than the width
/// broken between characters. Keeps its result until the text, markup flag, style, size, line spacing or
/// width changes, so asking again with the same inputs costs a comparison and allocates nothing.
/// </summary>
/// <remarks>
/// Each line is as high as its largest font's line box; consecutive lines are <see cref="LineSpacing"/> line
/// heights apart, so a block of n lines of one size is n × line height × spacing high. Trailing spaces hang
/// past the width and do not count in a line's width. The natural size is the layout without wrapping.
/// </remarks>
public sealed class TextLayout
{
    private enum GlyphKind : byte { Ink, Space, Newline, LowSurrogate }

    private struct Glyph
    {
        public int Source;
        public int Run;
        public float Advance;
        public GlyphKind Kind;
    }

    private const float Epsilon = 0.001f;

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

    /// <summary>The width lines were wrapped at; 0 or less means no wrapping.</summary>
    public float WrapWidth => wrapWidth;

    /// <summary>The styled runs of the text (one plain run without markup).</summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);

    /// <summary>The lines at <see cref="WrapWidth"/>.</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(lines);

    /// <summary>The segments of all lines, in line order.</summary>
    public ReadOnlySpan<TextSegment> Segments => CollectionsMarshal.AsSpan(segments);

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

    /// <summary>Turns the runs into one glyph entry per character, with its advance.</summary>
    private void Shape()
    {
        RichTextParser.Parse(text, rich, runs);
        glyphCount = 0;
        // A character makes at most one glyph entry: one allocation of the right size for the first layout.
        if (glyphs.Length < text.Length)
            glyphs = new Glyph[Math.Max(text.Length, glyphs.Length * 2)];
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var font = Font.Get(style | run.Style);
            float runSize = run.SizeFor(size);
            int end = run.Start + run.Length;
            for (int s = run.Start; s < end; s++)
            {
                char c = text[s];
                if (c == '\r')
                    continue;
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

    /// <summary>Greedy line breaking: a line ends at a newline, or before the word that would overflow.</summary>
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
            int breakAt = -1;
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
                if (g.Kind == GlyphKind.Space)
                {
                    if (k > start && glyphs[k - 1].Kind != GlyphKind.Space)
                        breakAt = k;
                    x += g.Advance;
                    k++;
                    continue;
                }
                if (width > 0 && g.Kind == GlyphKind.Ink && k > start && x + g.Advance > width + Epsilon)
                {
                    if (breakAt > start)
                    {
                        end = breakAt;
                        next = breakAt;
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
        int k = start;
        while (k < drawEnd)
        {
            int segStart = k;
            int run = glyphs[k].Run;
            float w = glyphs[k].Advance;
            k++;
            while (k < drawEnd && glyphs[k].Run == run && glyphs[k].Source == glyphs[k - 1].Source + 1)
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
        bool ink = inkTop >= inkBottom;
        return new TextLine(first, outSegments.Count - first, x, top, ascent, height,
            ink ? inkTop : 0, ink ? inkBottom : 0, ink);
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
