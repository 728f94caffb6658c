using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;

namespace QalVindr.catalogue;

/// <summary>
/// Answers "does the lower-cased text contain the lower-cased needle" (the given culture, ordinal) without
/// lower-casing the text: it looks for the characters that lower-case to the needle's first one, then compares
/// the rest through a per-culture table of lower-case forms.
/// </summary>
/// <remarks>
/// The culture's lower-casing maps each UTF-16 unit outside surrogate pairs to one unit, so the table gives the
/// same result as lower-casing the whole string. A needle with surrogates takes the plain path; surrogates in a
/// text lower-case to surrogates, which can never equal a unit of any other needle, so the table leaves them be.
/// </remarks>
internal sealed class TextMatcher
{
    private static readonly ConcurrentDictionary<string, char[]> Tables = new(StringComparer.Ordinal);

    private readonly CultureInfo culture;
    private readonly string needle;
    private readonly char[] table;
    private readonly SearchValues<char>? firsts;
    private readonly bool plain;

    public TextMatcher(string textToFind, CultureInfo culture)
    {
        this.culture = culture;
        needle = (textToFind ?? "").ToLower(culture);
        table = Tables.GetOrAdd(culture.Name, static (_, c) => BuildTable(c), culture);
        plain = needle.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') >= 0;
        if (needle.Length > 0 && !plain)
        {
            var first = needle[0];
            var sources = new List<char>();
            for (int c = 0; c < table.Length; c++)
                if (table[c] == first)
                    sources.Add((char)c);
            firsts = SearchValues.Create(sources.ToArray());
        }
    }

    /// <summary>
    /// Whether text already lower-cased by <see cref="LowerByTable"/> for this matcher's culture contains the
    /// needle: one ordinal search, no table look-ups.
    /// </summary>
    public bool IsMatchLowered(string loweredText, string originalText)
    {
        if (needle.Length == 0)
            return true;
        if (plain)
            return IsMatch(originalText);
        return loweredText.Contains(needle, StringComparison.Ordinal);
    }

    /// <summary>The text with every unit lower-cased as <see cref="IsMatch"/> compares it.</summary>
    public static string LowerByTable(string text, CultureInfo culture)
    {
        var table = Tables.GetOrAdd(culture.Name, static (_, c) => BuildTable(c), culture);
        return string.Create(text.Length, (text, table), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = state.table[state.text[i]];
        });
    }

    public bool IsMatch(ReadOnlySpan<char> span)
    {
        if (needle.Length == 0)
            return true;
        if (span.Length < needle.Length)
            return false;
        if (plain)
            return new string(span).ToLower(culture).Contains(needle, StringComparison.Ordinal);
        var offset = 0;
        while (true)
        {
            var rest = span[offset..];
            var at = rest.IndexOfAny(firsts!);
            if (at < 0 || rest.Length - at < needle.Length)
                return false;
            if (RestMatches(rest.Slice(at + 1, needle.Length - 1)))
                return true;
            offset += at + 1;
        }
    }

    private bool RestMatches(ReadOnlySpan<char> candidate)
    {
        for (int i = 0; i < candidate.Length; i++)
            if (table[candidate[i]] != needle[i + 1])
                return false;
        return true;
    }

    private static char[] BuildTable(CultureInfo culture)
    {
        // A surrogate maps to itself: it can only meet needle units that are not surrogates.
        var units = new char[char.MaxValue + 1];
        for (int c = 0; c < units.Length; c++)
            units[c] = c is >= 0xD800 and <= 0xDFFF ? (char)c : culture.TextInfo.ToLower((char)c);
        return units;
    }
}
