using System.Globalization;
using System.Text.RegularExpressions;

namespace QalVindr.language;

/// <summary>
/// Turns the reason a catalogue could not be had (a download's or a parser's own words, kept in the log) into a
/// plain sentence for the screen, in the language in use.
/// </summary>
public static partial class LoadProblem
{
    [GeneratedRegex(@"line (\d+), (?:position|column) (\d+)")]
    private static partial Regex JsonPlace();

    [GeneratedRegex(@"HTTP (\d{3})")]
    private static partial Regex HttpStatus();

    public static string Plain(string reason)
    {
        if (JsonPlace().Match(reason) is { Success: true } place)
            return Texts.Format(TextKey.ReasonDamagedAt, int.Parse(place.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(place.Groups[2].Value, CultureInfo.InvariantCulture));
        if (Contains(reason, "document is empty"))
            return Texts.Get(TextKey.ReasonEmpty);
        if (Contains(reason, "not UTF-8"))
            return Texts.Get(TextKey.ReasonNotText);
        if (Contains(reason, "Invalid JSON") || Contains(reason, "could not be read"))
            return Texts.Get(TextKey.ReasonDamaged);
        if (Contains(reason, "is not a web address"))
            return Texts.Get(TextKey.ReasonBadAddress);
        if (Contains(reason, "larger than the limit"))
            return Texts.Get(TextKey.ReasonTooLarge);
        if (HttpStatus().Match(reason) is { Success: true } status)
            return Texts.Format(TextKey.ReasonServerAnswer, "HTTP " + status.Groups[1].Value);
        if (Contains(reason, "Could not connect") || Contains(reason, "Could not find the server") || Contains(reason, "timed out")
            || Contains(reason, "took longer") || Contains(reason, "ended before") || Contains(reason, "secure connection"))
            return Texts.Get(TextKey.ReasonUnreachable);
        return Texts.Get(TextKey.ReasonNotDownloaded);
    }

    /// <summary>What the user can do about <paramref name="reason"/>: mend nothing on a damaged or refused document, check the address, or the connection.</summary>
    public static TextKey Hint(string reason)
    {
        if (JsonPlace().IsMatch(reason) || Contains(reason, "document is empty") || Contains(reason, "not UTF-8") || Contains(reason, "Invalid JSON")
            || Contains(reason, "could not be read") || Contains(reason, "larger than the limit"))
            return TextKey.LoadFailedHintDocument;
        if (Contains(reason, "is not a web address"))
            return TextKey.LoadFailedHintAddress;
        if (HttpStatus().Match(reason) is { Success: true } status && status.Groups[1].Value[0] is '4' or '5')
            return TextKey.LoadFailedHintDocument;
        return TextKey.LoadFailedHint;
    }

    private static bool Contains(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
}
