/*
 * Turns marked-up text into runs that point into the original string by offset and length, so the
 * tags are skipped and no text is copied. Parse makes one pass from left to right, keeping the
 * style, colour and size in force and the start of the text not yet emitted. Each accepted tag
 * first flushes that text with the old state, then changes the state; a stack brings the earlier
 * state back when the tag closes. A formula is cut out whole, and its TeX is not scanned for tags.
 * Whatever is not accepted as a tag simply stays in the pending text.
 */
using System.Globalization;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text;

/// <summary>
/// Splits text with a small markup subset into styled runs: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; and &lt;size=N&gt;, each closed by its &lt;/name&gt;; and formulas,
/// &lt;math&gt;TeX&lt;/math&gt; or &lt;math display&gt;TeX&lt;/math&gt;, whose source is one run of its own.
/// </summary>
/// <remarks>
/// Tags must nest: a closing tag that does not match the innermost open tag is not markup and is shown as
/// text, like every unknown or malformed tag. A tag left open applies to the end of the text.
/// </remarks>
public static class RichTextParser
{
    private enum TagKind : byte { Bold, Italic, Color, Size }

    /// <summary>
    /// Holds the state in force before the tag was opened, not the one it sets, so closing the tag
    /// only has to copy it back.
    /// </summary>
    private readonly record struct OpenTag(TagKind Kind, FontStyle Style, Rgba? Color, float Size);

    /// <summary>The colour a formula that cannot be typeset is shown in, as its source.</summary>
    public static readonly Rgba ErrorColor = new(198, 40, 40);

    private const string MathClose = "</math>";

    private static readonly (string Name, Rgba Color)[] Names =
    [
        ("black", new Rgba(0, 0, 0)),
        ("white", new Rgba(255, 255, 255)),
        ("red", new Rgba(255, 0, 0)),
        ("green", new Rgba(0, 128, 0)),
        ("blue", new Rgba(0, 0, 255)),
        ("yellow", new Rgba(255, 255, 0)),
        ("orange", new Rgba(255, 165, 0)),
        ("purple", new Rgba(128, 0, 128)),
        ("cyan", new Rgba(0, 255, 255)),
        ("magenta", new Rgba(255, 0, 255)),
        ("grey", new Rgba(128, 128, 128)),
        ("gray", new Rgba(128, 128, 128)),
    ];

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with the runs of <paramref name="text"/>. Without
    /// <paramref name="rich"/> the whole text is one plain run. Allocates only when the list must grow.
    /// </summary>
    public static void Parse(string text, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            // Empty text gives an empty list, not a run of length zero.
            if (text.Length > 0)
                runs.Add(new TextRun(0, text.Length, FontStyle.Regular, null, 0));
            return;
        }
        // At most 32 tags can be open at once; a further opening tag is shown as text.
        Span<OpenTag> stack = stackalloc OpenTag[32];
        int depth = 0;
        var style = FontStyle.Regular;
        Rgba? color = null;
        // Zero means that no size tag is in force. TryOpen refuses sizes that are not positive, so
        // a tag cannot produce it.
        float size = 0;
        // The text from runStart up to i is still to be emitted, and all of it has the current
        // style, colour and size.
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            // Without a later '>' no tag can follow, so the loop ends and the last Flush emits the
            // rest.
            int close = text.IndexOf('>', i + 1);
            if (close < 0)
                break;
            var body = text.AsSpan(i + 1, close - i - 1);
            // The '<' at i is then plain text, and a real tag may start inside the body. In "a < b
            // <i>c</i>" the first body is " b <i", so the scan moves on one character and finds
            // <i> later.
            if (body.Contains('<'))
            {
                i++;
                continue;
            }
            if (IsMathTag(body, out var display))
            {
                Flush(runs, runStart, i, style, color, size);
                // The search goes straight to the closing tag, so a '<' within the TeX needs no
                // escaping.
                int end = text.IndexOf(MathClose, close + 1, StringComparison.OrdinalIgnoreCase);
                if (end < 0)
                {
                    // The run starts at the opening tag, so the tag is shown too. It takes in all
                    // the remaining text, which is why the last Flush is skipped.
                    runs.Add(new TextRun(i, text.Length - i, style, color, size, TextRunKind.MathUnclosed));
                    return;
                }
                // The run covers the TeX without its tags; an empty formula adds none.
                if (end > close + 1)
                    runs.Add(new TextRun(close + 1, end - close - 1, style, color, size, display ? TextRunKind.MathDisplay : TextRunKind.Math));
                // The stack is left alone, so tags opened before the formula still apply after it.
                i = end + MathClose.Length;
                runStart = i;
                continue;
            }
            bool applied;
            if (body.Length > 0 && body[0] == '/')
            {
                // The depth test must come first, as it guards stack[depth - 1]. In "<b><i>x</b>"
                // the innermost tag is italic, so </b> stays as text.
                applied = depth > 0 && TryKind(body[1..], out var kind) && stack[depth - 1].Kind == kind;
                if (applied)
                {
                    Flush(runs, runStart, i, style, color, size);
                    var top = stack[--depth];
                    (style, color, size) = (top.Style, top.Color, top.Size);
                }
            }
            else
            {
                // The next values may be half set when this fails (a bad size leaves nextSize
                // changed), so they are copied only once the tag is applied.
                applied = TryOpen(body, style, color, size, out var kind, out var nextStyle, out var nextColor, out var nextSize)
                    && depth < stack.Length;
                if (applied)
                {
                    Flush(runs, runStart, i, style, color, size);
                    stack[depth++] = new OpenTag(kind, style, color, size);
                    (style, color, size) = (nextStyle, nextColor, nextSize);
                }
            }
            if (applied)
            {
                i = close + 1;
                runStart = i;
            }
            else
            {
                // runStart does not move, so the refused tag is emitted as part of the surrounding
                // text.
                i++;
            }
        }
        Flush(runs, runStart, text.Length, style, color, size);
    }

    private static void Flush(List<TextRun> runs, int start, int end, FontStyle style, Rgba? color, float size)
    {
        // Tags side by side, as in "<b><i>", leave nothing between them and so add no run.
        if (end > start)
            runs.Add(new TextRun(start, end - start, style, color, size));
    }

    private static bool IsMathTag(ReadOnlySpan<char> body, out bool display)
    {
        display = false;
        if (body.Equals("math", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!body.StartsWith("math ", StringComparison.OrdinalIgnoreCase))
            return false;
        // Spaces around the word are ignored, but any other word, or none, makes the tag unknown:
        // "<math >" is shown as text.
        display = body[5..].Trim().Equals("display", StringComparison.OrdinalIgnoreCase);
        return display;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Size;
        else
        {
            // The default equals Bold, so kind means something only when the method returns true.
            kind = default;
            return false;
        }
        return true;
    }

    private static bool TryOpen(ReadOnlySpan<char> body, FontStyle style, Rgba? color, float size,
        out TagKind kind, out FontStyle nextStyle, out Rgba? nextColor, out float nextSize)
    {
        (nextStyle, nextColor, nextSize) = (style, color, size);
        // Only the first '=' separates name and value. Whether there is one also decides validity:
        // "<b=1>" and "<size>" are both refused below.
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
        if (!TryKind(name, out kind))
            return false;
        switch (kind)
        {
            case TagKind.Bold when eq < 0:
                // Bold and italic add to the inherited style, while colour and size replace the
                // inherited value.
                nextStyle |= FontStyle.Bold;
                return true;
            case TagKind.Italic when eq < 0:
                nextStyle |= FontStyle.Italic;
                return true;
            case TagKind.Color when eq >= 0:
                nextColor = ParseColor(value);
                return nextColor != null;
            case TagKind.Size when eq >= 0:
                // The invariant culture makes "12.5" read the same on every system. Writing the
                // test as !(nextSize > 0) also refuses NaN, which nextSize <= 0 would let through.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out nextSize) || !(nextSize > 0) || float.IsInfinity(nextSize))
                    return false;
                return true;
            default:
                return false;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // The quotes must be the same at both ends: "red" in either kind loses them, a mixed pair
        // stays and then matches no colour or number. The length test keeps a lone quote from
        // being sliced as a pair.
        if (value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'')
            return value[1..^1];
        return value;
    }

    /// <summary>A colour given as #RRGGBB, #RRGGBBAA or one of a few names; null otherwise.</summary>
    public static Rgba? ParseColor(ReadOnlySpan<char> value)
    {
        // The lengths count the '#', so they mean six or eight digits; a short form such as #FFF
        // gives null, and TryOpen then refuses the tag.
        if (value.Length > 0 && value[0] == '#')
            return value.Length is 7 or 9 ? Rgba.ParseHex(value) : null;
        foreach (var (name, c) in Names)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
                return c;
        return null;
    }
}
