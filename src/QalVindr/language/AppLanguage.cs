using System.Globalization;

namespace QalVindr.language;

/// <summary>The languages the app's own texts are written in.</summary>
public enum AppLanguage
{
    English,
    BrazilianPortuguese,
}

/// <summary>Language tags ("en", "pt-BR") and the choice of language at start-up.</summary>
public static class AppLanguages
{
    public const string EnglishTag = "en";
    public const string BrazilianPortugueseTag = "pt-BR";

    /// <summary>The tags <c>--language</c> takes, in the order the help names them.</summary>
    public static readonly string[] Tags = [EnglishTag, BrazilianPortugueseTag];

    public static string Tag(this AppLanguage language) => language == AppLanguage.BrazilianPortuguese ? BrazilianPortugueseTag : EnglishTag;

    /// <summary>The language of a tag the app itself writes ("en", "pt-BR", any letter case); null for any other text.</summary>
    public static AppLanguage? FromTag(string? tag)
    {
        if (string.Equals(tag, EnglishTag, StringComparison.OrdinalIgnoreCase))
            return AppLanguage.English;
        if (string.Equals(tag, BrazilianPortugueseTag, StringComparison.OrdinalIgnoreCase))
            return AppLanguage.BrazilianPortuguese;
        return null;
    }

    /// <summary>
    /// The language of a locale name such as "pt_BR.UTF-8", "pt-PT" or "en_US": Portuguese for every "pt"
    /// locale, English for anything else (including "C" and "POSIX").
    /// </summary>
    public static AppLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
            return AppLanguage.English;
        var language = locale.Split('_', '-', '.', '@')[0];
        return string.Equals(language, "pt", StringComparison.OrdinalIgnoreCase) ? AppLanguage.BrazilianPortuguese : AppLanguage.English;
    }

    /// <summary>
    /// The system's language: on Linux the messages locale of the environment (LC_ALL, then LC_MESSAGES, then
    /// LANG, the first that is set), elsewhere the user's UI language.
    /// </summary>
    public static AppLanguage FromSystem(Func<string, string?> environment, bool isLinux, CultureInfo uiCulture)
    {
        if (!isLinux)
            return FromLocale(uiCulture.Name);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(name) is { Length: > 0 } value)
                return FromLocale(value);
        return AppLanguage.English;
    }

    /// <summary>The system's language for this process.</summary>
    public static AppLanguage FromSystem() =>
        FromSystem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), CultureInfo.CurrentUICulture);

    /// <summary>The language of this start: the command line's, else the one chosen in the app, else the system's.</summary>
    public static AppLanguage Choose(AppLanguage? commandLine, AppLanguage? chosen, AppLanguage system) => commandLine ?? chosen ?? system;
}
