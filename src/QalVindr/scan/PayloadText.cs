using System.Text;

namespace QalVindr.scan;

/// <summary>Makes a scanned text safe for a log line: cut to its first 200 characters, control characters escaped.</summary>
public static class PayloadText
{
    public const int MAX_LOGGED_CHARACTERS = 200;

    public static string forLog(string text)
    {
        int shown = Math.Min(text.Length, MAX_LOGGED_CHARACTERS);
        // The cut never splits a surrogate pair, which would leave half a character in the log.
        if (shown < text.Length && char.IsSurrogatePair(text[shown - 1], text[shown]))
            shown--;
        var builder = new StringBuilder(shown + 32);
        builder.Append('"');
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            bool wholePair = char.IsHighSurrogate(c) ? i + 1 < shown && char.IsLowSurrogate(text[i + 1])
                : char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]);
            if (char.IsControl(c) || char.IsSurrogate(c) && !wholePair)
                builder.Append($"\\u{(int)c:x4}");
            else
                builder.Append(c);
        }
        builder.Append('"');
        if (text.Length > shown)
            builder.Append($"… ({text.Length} characters)");
        return builder.ToString();
    }
}
