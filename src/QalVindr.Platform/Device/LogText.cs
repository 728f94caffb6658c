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

    /// <summary>
    /// The message as one line that reads as it is: line breaks and tabs written as <c>\n</c>, <c>\r</c>,
    /// <c>\t</c>, every other control, format (bidirectional overrides, invisible marks) and separator character
    /// and any lone surrogate as <c>\uXXXX</c>. Everything else, backslashes and quotes included, is kept, so text
    /// already passed through <see cref="Quote"/> reads the same. The logger puts every message through this.
    /// </summary>
    public static string Escape(string? message)
    {
        if (message == null)
            return "";
        int first = FirstToEscape(message);
        if (first < 0)
            return message;
        var escaped = new StringBuilder(message.Length + 16);
        escaped.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                escaped.Append(c).Append(message[++i]);
                continue;
            }
            switch (c)
            {
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                        escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }

    private static int FirstToEscape(string message)
    {
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                i++;
                continue;
            }
            // Printable ASCII is the common case and never needs a look-up.
            if (c is >= ' ' and < '\u007f')
                continue;
            if (NeedsEscape(c))
                return i;
        }
        return -1;
    }

    // Control characters end or overwrite lines, format characters (bidirectional overrides, invisible marks)
    // make a line read other than it is, and a surrogate left here has no partner.
    private static bool NeedsEscape(char c) =>
        char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
