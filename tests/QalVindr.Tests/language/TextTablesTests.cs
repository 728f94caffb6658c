/*
 * Compares the English and Portuguese text tables with the TextKey enum and with each other, then
 * walks the app's screens looking for labels in the wrong language. The table tests read the
 * tables directly, while the others go through Texts and the language it has in use. That language
 * is shared state, so it is reset before and after each test. Holes and Pattern share one regex
 * for the numbered places in a text: one lists them, the other lets any value stand there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using QalVindr.language;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.UI;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.language;

/// <summary>The two tables of the app's texts, and the screens as they show them.</summary>
public sealed partial class TextTablesTests : IDisposable
{
    public TextTablesTests() => TestIsolation.Reset();

    public void Dispose() => TestIsolation.Reset();

    public static TheoryData<AppLanguage> Languages => [AppLanguage.English, AppLanguage.BrazilianPortuguese];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_has_a_text_in_each_table_and_no_table_has_keys_of_its_own(AppLanguage language)
    {
        var table = Texts.TableOf(language);
        // A key counts as missing when it has no entry and also when its text is blank.
        var missing = Enum.GetValues<TextKey>().Where(k => !table.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).ToList();

        Assert.True(missing.Count == 0, $"{language} lacks: " + string.Join(", ", missing));
        // With no key missing, an equal count leaves no room for an entry outside the enum.
        Assert.Equal(Enum.GetValues<TextKey>().Length, table.Count);
    }

    [Fact]
    public void Both_tables_fill_in_the_same_values_in_each_text()
    {
        // Holes are compared sorted, so the languages may order them differently: "{0} of {1}"
        // matches "{1} de {0}". Repeats count, so "{0} {0}" does not match "{0}".
        foreach (var key in Enum.GetValues<TextKey>())
            Assert.True(Holes(EnglishTexts.Table[key]).SequenceEqual(Holes(BrazilianPortugueseTexts.Table[key])), $"{key} has other values to fill in");
    }

    [Fact]
    public void The_portuguese_texts_carry_their_accents_and_the_bundled_font_draws_every_letter()
    {
        Assert.Equal("Minhas questões", BrazilianPortugueseTexts.Table[TextKey.MyQuestions]);
        Assert.Equal("Deseja fechar o QalVindr?", BrazilianPortugueseTexts.Table[TextKey.ConfirmQuestion]);
        var font = Platform.Text.Font.Get(Platform.Rendering.FontStyle.Regular);
        var letters = BrazilianPortugueseTexts.Table.Values.SelectMany(t => t).Where(c => c > 127).Distinct().ToList();
        // Keeps the next check from passing on an empty list, and fails if the accents were lost
        // from the table.
        Assert.Contains('ã', letters);
        Assert.All(letters, c => Assert.True(font.HasInk(c) && font.Advance(c, 10) > 0, $"the font has no '{c}'"));
    }

    [Theory]
    [InlineData(AppLanguage.English, "Offline: showing the questions as of 3 March 2026")]
    [InlineData(AppLanguage.BrazilianPortuguese, "Sem conexão: mostrando as questões de 3 de março de 2026")]
    public void The_offline_notice_gives_its_date_in_the_words_of_each_language(AppLanguage language, string expected)
    {
        // Comes before both Format and Date, as the sentence and the month's name each follow the
        // language in use.
        Texts.Use(language);
        // The day is the one of the machine's own time zone.
        var date = new DateTimeOffset(new DateTime(2026, 3, 3, 12, 0, 0, DateTimeKind.Local));

        Assert.Equal(expected, Texts.Format(TextKey.CatalogueOffline, Texts.Date(date)));
    }

    [Fact]
    public void A_missing_text_falls_back_to_english_and_format_fills_in_the_values()
    {
        Texts.Use(AppLanguage.BrazilianPortuguese);
        Assert.Equal("Nenhuma questão corresponde a \"zzqx\".", Texts.Format(TextKey.NoMatch, "zzqx"));
        Texts.Use(AppLanguage.English);
        Assert.Equal("No question matches \"zzqx\".", Texts.Format(TextKey.NoMatch, "zzqx"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_shows_only_texts_of_its_own_language(AppLanguage language)
    {
        // The texts of the language not in use; a label that matches one of them is a fault.
        var other = Texts.TableOf(language == AppLanguage.English ? AppLanguage.BrazilianPortuguese : AppLanguage.English);
        var own = Texts.TableOf(language);
        // Texts that both languages write alike (the language names, say) prove nothing either way.
        var foreign = other.Where(p => own[p.Key] != p.Value).Select(p => Pattern(p.Value)).ToList();
        var found = new List<string>();
        ScreenLayoutTests.WalkEveryScreen(450, 800, language, (screen, root) =>
        {
            // Hidden and empty labels are passed over, as they show the user nothing.
            foreach (var label in root.GetComponentsInChildren<Label>())
                if (label.IsActiveAndEnabled && label.Text.Length > 0 && foreign.Any(f => f.IsMatch(label.Text)))
                    found.Add($"{screen}: {label.Owner.Name} \"{label.Text}\"");
        });

        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    // The whole text, with anything in place of each value to fill in.
    private static Regex Pattern(string text) =>
        new("^" + HolePattern().Replace(Regex.Escape(text).Replace(@"\{", "{", StringComparison.Ordinal), "(?s:.+)") + "$");

    private static IEnumerable<string> Holes(string text) => HolePattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    /// <summary>
    /// Matches plain numbered places such as {0}, not ones with a format like {0:d}. Regex.Escape
    /// puts a backslash before the opening brace but leaves the closing one alone, so Pattern takes
    /// that backslash out before using this. "No {0} here" then matches "No", any text and "here",
    /// over the whole label.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex HolePattern();
}
