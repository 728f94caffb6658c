using System.Globalization;
using System.Text;

namespace QalVindr.Platform.Text;

/// <summary>Text from outside made fit for one line on screen, where the font has no glyph for control characters.</summary>
public static class DisplayText
{
    /// <summary>
    /// <paramref name="text"/> with line breaks and tabs made spaces, other control characters and lone surrogates
    /// dropped, runs of spaces made one and the ends trimmed. Anything else is kept as written.
    /// </summary>
    public static string SingleLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var line = new StringBuilder(text.Length);
        var space = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                line.Append(c).Append(text[++i]);
                space = false;
                continue;
            }
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (c is ' ' or '\t' or '\n' or '\r' || category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator || c == '\u0085')
            {
                if (!space && line.Length > 0)
                    line.Append(' ');
                space = true;
                continue;
            }
            if (category is UnicodeCategory.Control or UnicodeCategory.Surrogate)
                continue;
            line.Append(c);
            space = false;
        }
        return line.ToString().TrimEnd(' ');
    }
}
