using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

/// <summary>
/// Shows text in its object's rectangle with the bundled font: optional word wrap at the rectangle's width,
/// the rich-text subset, nine placements plus centring on the drawn glyphs. Reports its preferred size to
/// layouts: the widest unwrapped line, and the height of all lines at the rectangle's current width.
/// The label keeps and draws a selection of its text; <see cref="SelectableText"/> beside it lets the user make one.
/// </summary>
public sealed class Label : Component, IHeightFromWidth, IRaycastTarget
{
    private string text = "";
    private float fontSize = 14;
    private FontStyle style;
    private bool wrap = true;
    private bool richText = true;
    private float lineSpacing = 1;
    private TextAlignment alignment = TextAlignment.UpperLeft;

    // Each clone lays out on its own; the copy starts without a layout and makes one on first use.
    [NotCloned]
    private TextLayout? layout;

    private bool ellipsis;
    private int maxLines;

    // The text as drawn (shortened when it does not fit), and what the shortening was worked out for.
    [NotCloned]
    private string shownText = "";

    [NotCloned]
    private (string Text, float Width, float Size, FontStyle Style, int Lines, string Result)? shortenedFor;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Text
    {
        get => text;
        set => Set(ref text, value ?? "");
    }

    /// <summary>Font size in UI units (the em height).</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    public FontStyle Style
    {
        get => style;
        set => Set(ref style, value);
    }

    /// <summary>The colour of text that markup does not colour.</summary>
    public Rgba Color { get; set; } = Rgba.Black;

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Wraps lines at the rectangle's width; off, lines end only at newlines.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    /// <summary>Reads the markup tags; off, the text is shown exactly as given.</summary>
    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>
    /// For one line of plain text (no wrap, no markup): a text wider than the rectangle is cut at a character
    /// and ends in "…", so it never runs out of its box. <see cref="Text"/> keeps the whole text.
    /// </summary>
    public bool Ellipsis
    {
        get => ellipsis;
        set => Set(ref ellipsis, value);
    }

    /// <summary>
    /// For wrapped plain text: when more than this many lines would be needed, the text is cut at a character so
    /// that it takes this many lines and ends in "…". Zero (the default) shows every line.
    /// </summary>
    public int MaxLines
    {
        get => maxLines;
        set => Set(ref maxLines, Math.Max(0, value));
    }

    /// <summary>The text as it is drawn: <see cref="Text"/>, or its shortened form under <see cref="Ellipsis"/> or <see cref="MaxLines"/>.</summary>
    public string ShownText
    {
        get
        {
            _ = CurrentLayout;
            return shownText;
        }
    }

    /// <summary>Labels let hits through to what lies below unless told otherwise.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The colour behind selected text.</summary>
    public Rgba SelectionColor { get; set; } = new(21, 101, 192, 70);

    // The selection as indices into the source text: where it began and where it ends now.
    [NotCloned]
    private int selectionAnchor;
    [NotCloned]
    private int selectionEnd;

    public int SelectionStart => Math.Min(selectionAnchor, selectionEnd);

    /// <summary>Where the selection began: the end that stays while it is extended.</summary>
    public int SelectionAnchor => selectionAnchor;

    public int SelectionEnd => Math.Max(selectionAnchor, selectionEnd);

    public bool HasSelection => SelectionEnd > SelectionStart;

    /// <summary>The selected text as shown, without markup; lines the source breaks stay broken.</summary>
    public string SelectedText => TextBetween(SelectionStart, SelectionEnd);

    /// <summary>Selects from <paramref name="start"/> to <paramref name="end"/> (indices into the source text).</summary>
    public void Select(int start, int end)
    {
        selectionAnchor = Math.Clamp(start, 0, text.Length);
        selectionEnd = Math.Clamp(end, 0, text.Length);
    }

    /// <summary>Moves the selection's moving end to <paramref name="end"/>; its anchor stays.</summary>
    public void ExtendSelection(int end) => selectionEnd = Math.Clamp(end, 0, text.Length);

    public void ClearSelection() => selectionAnchor = selectionEnd = 0;

    /// <summary>The source index nearest to <paramref name="canvasPoint"/>: the line under it, then the character boundary nearest along it.</summary>
    public int IndexAt(Vector2 canvasPoint)
    {
        var l = CurrentLayout;
        var lines = l.Lines;
        if (lines.Length == 0)
            return 0;
        var p = Rect.WorldToLocal(canvasPoint);
        var (min, size) = Rect.LocalRect;
        float blockTop = BlockTop(l, min, size);
        int index = 0;
        for (int i = 1; i < lines.Length; i++)
            if (p.Y <= blockTop - lines[i].Top)
                index = i;
        var line = lines[index];
        if (line.SegmentCount == 0)
            return LineStart(l, index);
        var x = p.X - LineOrigin(line, min, size, blockTop).X;
        var segments = l.Segments;
        for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
        {
            var seg = segments[s];
            if (x <= seg.X)
                return seg.Start;
            if (x > seg.X + seg.Width)
                continue;
            // A formula is selected whole: the nearer of its two ends.
            if (seg.IsFormula)
                return x - seg.X < seg.X + seg.Width - x ? seg.Start : seg.Start + seg.Length;
            var font = Font.Get(seg.Style);
            float previous = seg.X;
            for (int k = 1; k <= seg.Length; k++)
            {
                var at = seg.X + font.Measure(text.AsSpan(seg.Start, k), seg.Size);
                if (x <= at)
                    return x - previous < at - x ? seg.Start + k - 1 : seg.Start + k;
                previous = at;
            }
            return seg.Start + seg.Length;
        }
        var last = segments[line.FirstSegment + line.SegmentCount - 1];
        return last.Start + last.Length;
    }

    // The first source index of an empty line: the end of the line before it.
    private static int LineStart(TextLayout l, int lineIndex)
    {
        for (int i = lineIndex - 1; i >= 0; i--)
            if (l.Lines[i].SegmentCount > 0)
            {
                var seg = l.Segments[l.Lines[i].FirstSegment + l.Lines[i].SegmentCount - 1];
                return seg.Start + seg.Length;
            }
        return 0;
    }

    private string TextBetween(int start, int end)
    {
        if (end <= start)
            return "";
        var l = CurrentLayout;
        var shown = new System.Text.StringBuilder();
        int previousEnd = -1;
        foreach (var seg in l.Segments)
        {
            var from = Math.Max(start, seg.Start);
            var to = Math.Min(end, seg.Start + seg.Length);
            if (to <= from)
                continue;
            // A formula is copied whole, as its TeX source.
            if (seg.IsFormula)
                (from, to) = (seg.Start, seg.Start + seg.Length);
            // Between two pieces lies markup, a line break of the source, or the space a wrapped line ends at.
            if (previousEnd >= 0 && seg.Start > previousEnd)
                shown.Append(Gap(text.AsSpan(previousEnd, seg.Start - previousEnd)));
            shown.Append(text, from, to - from);
            previousEnd = seg.Start + seg.Length;
        }
        return shown.ToString();
    }

    /// <summary>The text laid out at the rectangle's current width (cached until something changes).</summary>
    public TextLayout CurrentLayout
    {
        get
        {
            var l = layout ??= new TextLayout();
            float width = wrap && HasOwner ? Rect.Width : 0;
            shownText = !richText && HasOwner && ((ellipsis && !wrap) || (wrap && maxLines > 0)) ? Shortened(l, Rect.Width) : text;
            l.Update(shownText, richText, style, fontSize, lineSpacing, width);
            return l;
        }
    }

    public float MinWidth => 0;

    /// <summary>The widest line without wrapping.</summary>
    public float PreferredWidth => CurrentLayout.NaturalWidth;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height of all lines at the rectangle's current width (wrapped when <see cref="Wrap"/> is on).</summary>
    public float PreferredHeight => CurrentLayout.Height;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() => _ = CurrentLayout;

    public void CalculateLayoutInputVertical() => _ = CurrentLayout;

    /// <summary>
    /// The baseline start of line <paramref name="lineIndex"/> in the rectangle's own space (y-up), for the
    /// current alignment.
    /// </summary>
    public Vector2 LineOrigin(int lineIndex)
    {
        var l = CurrentLayout;
        var (min, size) = Rect.LocalRect;
        return LineOrigin(l.Lines[lineIndex], min, size, BlockTop(l, min, size));
    }

    // The longest start of the text that fits in maxWidth with "…" after it; the whole text when it fits.
    private string Shortened(TextLayout l, float maxWidth)
    {
        var lines = wrap ? maxLines : 0;
        if (shortenedFor is { } done && done.Text == text && MathF.Abs(done.Width - maxWidth) < 0.01f && done.Size == fontSize && done.Style == style && done.Lines == lines)
            return done.Result;
        var result = lines > 0 ? FitInLines(l, maxWidth, lines) : FitWithEllipsis(l, maxWidth);
        shortenedFor = (text, maxWidth, fontSize, style, lines, result);
        return result;
    }

    private string FitWithEllipsis(TextLayout l, float maxWidth)
    {
        l.Update(text, false, style, fontSize, lineSpacing, 0);
        if (l.Width <= maxWidth + 0.01f)
            return text;
        return LongestFittingStart(l, 0, fitted => fitted.Width <= maxWidth + 0.01f);
    }

    // The longest start of the text that, ended in "…", wraps into at most `lines` lines.
    private string FitInLines(TextLayout l, float width, int lines)
    {
        l.Update(text, false, style, fontSize, lineSpacing, width);
        if (l.Lines.Length <= lines)
            return text;
        return LongestFittingStart(l, width, fitted => fitted.Lines.Length <= lines && fitted.Width <= width + 0.01f);
    }

    // Binary search over the text's starts, each ended in "…" and laid out at `wrapWidth` (0: one line), for the
    // longest that `fits`; "…" alone when none does.
    private string LongestFittingStart(TextLayout l, float wrapWidth, Func<TextLayout, bool> fits)
    {
        int lo = 0, hi = text.Length - 1;
        var best = "…";
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = text[..mid].TrimEnd() + "…";
            l.Update(candidate, false, style, fontSize, lineSpacing, wrapWidth);
            if (fits(l))
            {
                best = candidate;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    protected internal override void Draw(DrawContext context)
    {
        var l = CurrentLayout;
        var drawn = shownText;
        var lines = l.Lines;
        if (lines.Length == 0)
            return;
        var (min, size) = Rect.LocalRect;
        var matrix = context.WorldMatrix(Rect);
        float blockTop = BlockTop(l, min, size);
        var runs = l.Runs;
        var segments = l.Segments;
        if (HasSelection)
            DrawSelection(context, l, matrix, min, size, blockTop);
        foreach (var line in lines)
        {
            var origin = LineOrigin(line, min, size, blockTop);
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var seg = segments[s];
                var color = runs[seg.Run].Color ?? Color;
                if (seg.IsFormula)
                {
                    l.Formulas[seg.Formula].Draw(context.List, matrix, new Vector2(origin.X + seg.X, origin.Y), color);
                    continue;
                }
                context.List.Text(matrix, new Vector2(origin.X + seg.X, origin.Y), drawn, seg.Start, seg.Length, seg.Size, seg.Style, color);
            }
        }
    }

    // What a stretch of source between two shown pieces stands for: a line break, a space, or nothing (markup).
    private static string Gap(ReadOnlySpan<char> source)
    {
        var space = false;
        var inTag = false;
        foreach (var c in source)
        {
            if (c == '<')
                inTag = true;
            else if (c == '>')
                inTag = false;
            else if (c == '\n')
                return "\n";
            else if (!inTag && char.IsWhiteSpace(c))
                space = true;
        }
        return space ? " " : "";
    }

    private void DrawSelection(DrawContext context, TextLayout l, in Matrix3x2 matrix, Vector2 min, Vector2 size, float blockTop)
    {
        int start = SelectionStart, end = SelectionEnd;
        foreach (var line in l.Lines)
        {
            var origin = LineOrigin(line, min, size, blockTop);
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var seg = l.Segments[s];
                var from = Math.Max(start, seg.Start);
                var to = Math.Min(end, seg.Start + seg.Length);
                if (to <= from)
                    continue;
                var font = Font.Get(seg.Style);
                var x0 = seg.IsFormula ? seg.X : seg.X + font.Measure(text.AsSpan(seg.Start, from - seg.Start), seg.Size);
                var x1 = seg.IsFormula ? seg.X + seg.Width : seg.X + font.Measure(text.AsSpan(seg.Start, to - seg.Start), seg.Size);
                var bottom = origin.Y - (line.Height - line.Ascent);
                context.List.Rect(matrix, new Vector2(origin.X + x0, bottom), new Vector2(x1 - x0, line.Height), SelectionColor);
            }
        }
    }

    /// <summary>The y of the text block's top in local space.</summary>
    private float BlockTop(TextLayout l, Vector2 min, Vector2 size)
    {
        float top = min.Y + size.Y;
        switch (alignment)
        {
            case TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight:
                return top;
            case TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight:
                return min.Y + l.Height;
            case TextAlignment.MiddleLeftGlyphs or TextAlignment.MiddleCenterGlyphs or TextAlignment.MiddleRightGlyphs when l.HasInk:
                // The middle of the ink box goes to the middle of the rectangle.
                return min.Y + size.Y / 2 + (l.InkTop + l.InkBottom) / 2;
            default:
                return top - (size.Y - l.Height) / 2;
        }
    }

    private Vector2 LineOrigin(in TextLine line, Vector2 min, Vector2 size, float blockTop)
    {
        float h = alignment.Horizontal();
        if (line.Centered)
            h = 0.5f;
        return new Vector2(min.X + (size.X - line.Width) * h, blockTop - line.Baseline);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (Scene is { } scene)
            scene.Layout.MarkDirty(Owner);
    }
}
