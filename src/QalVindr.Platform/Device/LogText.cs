using System.Globalization;
using System.Text;

namespace QalVindr.Platform.Device;

/// <summary>How text from outside (addresses, ids, titles, payloads, server answers) is written into a log line.</summary>
public static class LogText
{
    /// <summary>Characters of one quoted text kept in a line by default; the rest is counted, not written.</summary>
    public const int MaxQuotedCharacters = 500;

    /// <summary>
    /// The form in which text from outside (addresses, ids, titles, payloads, server answers) enters a log line:
    /// in double quotes, with line breaks, control and format characters, lone surrogates, quotes and backslashes
    /// escaped, and cut after <paramref name="maxCharacters"/> characters. Such text can then neither end the line
    /// nor pass for a line of its own.
    /// </summary>
    public static string Quote(string? text, int maxCharacters = MaxQuotedCharacters)
    {
        if (text == null)
            return "(none)";
        int shown = Math.Clamp(maxCharacters, 0, text.Length);
        if (shown > 0 && shown < text.Length && char.IsHighSurrogate(text[shown - 1]) && char.IsLowSurrogate(text[shown]))
            shown--;
        var quoted = new StringBuilder(shown + 2);
        quoted.Append('"');
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < shown && char.IsLowSurrogate(text[i + 1]))
            {
                quoted.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '"':
                    quoted.Append("\\\"");
                    break;
                case '\\':
                    quoted.Append("\\\\");
                    break;
                case '\n':
                    quoted.Append("\\n");
                    break;
                case '\r':
                    quoted.Append("\\r");
                    break;
                case '\t':
                    quoted.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                        quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        quoted.Append(c);
                    break;
            }
        }
        quoted.Append('"');
        if (shown < text.Length)
            quoted.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return quoted.ToString();
    }

    // Control characters end or overwrite lines, format characters (bidirectional overrides, invisible marks)
    // make a line read other than it is, and a surrogate left here has no partner.
    private static bool NeedsEscape(char c) =>
        char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
