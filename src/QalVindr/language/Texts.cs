using System.Globalization;

namespace QalVindr.language;

/// <summary>
/// The app's own texts in the language in use: one table per language, the same keys in each. Texts from the
/// catalogue are shown as written and never pass through here.
/// </summary>
public static class Texts
{
    private static readonly Dictionary<AppLanguage, IReadOnlyDictionary<TextKey, string>> Tables = new()
    {
        [AppLanguage.English] = EnglishTexts.Table,
        [AppLanguage.BrazilianPortuguese] = BrazilianPortugueseTexts.Table,
    };

    /// <summary>The language the texts are given in.</summary>
    public static AppLanguage Language { get; private set; } = AppLanguage.English;

    /// <summary>Counts the changes of language, so that shown texts can tell they are out of date.</summary>
    public static int Version { get; private set; }

    /// <summary>The table of <paramref name="language"/>.</summary>
    public static IReadOnlyDictionary<TextKey, string> TableOf(AppLanguage language) => Tables[language];

    /// <summary>Gives every text in <paramref name="language"/> from now on.</summary>
    public static void Use(AppLanguage language)
    {
        if (language == Language)
            return;
        Language = language;
        Version++;
    }

    /// <summary>The text of <paramref name="key"/>; a key missing from the table reads as the English text.</summary>
    public static string Get(TextKey key) =>
        Tables[Language].TryGetValue(key, out var text) || EnglishTexts.Table.TryGetValue(key, out text) ? text : key.ToString();

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}... filled in.</summary>
    public static string Format(TextKey key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), values);

    /// <summary>A calendar day in the words of the language in use ("3 March 2026", "3 de março de 2026"), in local time.</summary>
    public static string Date(DateTimeOffset when) =>
        when.ToLocalTime().ToString(Get(TextKey.OfflineDateFormat), CultureInfo.GetCultureInfo(Language == AppLanguage.BrazilianPortuguese ? "pt-BR" : "en-GB"));

    /// <summary>
    /// Shows the text of <paramref name="key"/> on <paramref name="label"/>, now and again whenever the language
    /// changes.
    /// </summary>
    public static Label Bind(Label label, TextKey key, params object[] values)
    {
        label.Text = values.Length == 0 ? Get(key) : Format(key, values);
        var local = label.Owner.GetComponent<LocalText>() ?? label.Owner.AddComponent<LocalText>();
        local.Label = label;
        local.Key = key;
        local.Values = values;
        local.Version = Version;
        return label;
    }
}
