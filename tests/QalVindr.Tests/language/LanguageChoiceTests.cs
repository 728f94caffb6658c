/*
 * Checks how the app's language is picked, overridden and kept. The system gives a language from
 * its locale variables on Linux or from the interface culture elsewhere, and Choose sets that
 * against the command line and the stored choice. The stored choice lives in the window placement
 * file, so the tests also check that language and placement do not overwrite each other. Texts
 * holds the language in use for the whole process, so a test that changes it directly sets it
 * back.
 */
using System.Globalization;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.UI;
using QalVindr.shell.commandline;
using QalVindr.shell.kit;
using QalVindr.Tests.tutorial;
using QalVindr.tutorial;

namespace QalVindr.Tests.language;

/// <summary>Which language a start uses, the command line's override and the switch on the tutorial's last page.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// For calls that need a logger where the test does not look at what is logged.
    /// </summary>
    private static readonly Logger Quiet = new(new RecordingLogSink());

    /// <summary>
    /// Case is ignored, and European Portuguese gets the Brazilian texts as well. The row "ptx_XX"
    /// shows that merely beginning with "pt" is not enough: the language part has to be exactly
    /// that.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", AppLanguage.BrazilianPortuguese)]
    [InlineData("pt_PT", AppLanguage.BrazilianPortuguese)]
    [InlineData("pt", AppLanguage.BrazilianPortuguese)]
    [InlineData("PT-br", AppLanguage.BrazilianPortuguese)]
    [InlineData("en_US.UTF-8", AppLanguage.English)]
    [InlineData("de_DE.UTF-8", AppLanguage.English)]
    [InlineData("C", AppLanguage.English)]
    [InlineData("POSIX", AppLanguage.English)]
    [InlineData("", AppLanguage.English)]
    [InlineData("ptx_XX", AppLanguage.English)]
    public void A_locale_gives_portuguese_for_pt_and_english_otherwise(string locale, AppLanguage expected) =>
        Assert.Equal(expected, AppLanguages.FromLocale(locale));

    /// <summary>
    /// An empty variable counts as unset: with "", "" and "pt_BR" the third one decides. With none
    /// set the result is English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "pt_BR.UTF-8", AppLanguage.BrazilianPortuguese)]
    [InlineData(null, "pt_BR.UTF-8", "en_US.UTF-8", AppLanguage.BrazilianPortuguese)]
    [InlineData("en_US.UTF-8", "pt_BR.UTF-8", null, AppLanguage.English)]
    [InlineData("", "", "pt_BR", AppLanguage.BrazilianPortuguese)]
    [InlineData(null, null, null, AppLanguage.English)]
    public void On_linux_lc_all_then_lc_messages_then_lang_name_the_language(string? all, string? messages, string? lang, AppLanguage expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The dictionary's indexer throws for a name it does not hold, so asking for a variable
        // other than these three would show up.
        Assert.Equal(expected, AppLanguages.FromSystem(n => environment[n], isLinux: true, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Elsewhere_the_user_interface_language_names_it()
    {
        // The variables say Portuguese while the culture is British English, so English proves
        // that they are not consulted outside Linux.
        string? portuguese(string _) => "pt_BR.UTF-8";
        Assert.Equal(AppLanguage.English, AppLanguages.FromSystem(portuguese, isLinux: false, new CultureInfo("en-GB")));
        Assert.Equal(AppLanguage.BrazilianPortuguese, AppLanguages.FromSystem(_ => null, isLinux: false, new CultureInfo("pt-BR")));
    }

    [Fact]
    public void The_command_line_wins_over_the_choice_made_in_the_app_which_wins_over_the_system()
    {
        // The arguments are the command line's language, the one chosen in the app and the
        // system's, and the first that is not null wins. In each call the winner differs from the
        // next one in line, where there is one.
        Assert.Equal(AppLanguage.English, AppLanguages.Choose(AppLanguage.English, AppLanguage.BrazilianPortuguese, AppLanguage.BrazilianPortuguese));
        Assert.Equal(AppLanguage.BrazilianPortuguese, AppLanguages.Choose(null, AppLanguage.BrazilianPortuguese, AppLanguage.English));
        Assert.Equal(AppLanguage.English, AppLanguages.Choose(null, null, AppLanguage.English));
    }

    [Theory]
    [InlineData("en", AppLanguage.English)]
    [InlineData("pt-BR", AppLanguage.BrazilianPortuguese)]
    [InlineData("PT-br", AppLanguage.BrazilianPortuguese)]
    public void The_language_option_takes_en_or_pt_br(string tag, AppLanguage expected)
    {
        var options = AppOptions.Parse(["--language", tag], TextWriter.Null, TextWriter.Null, out var exitCode);
        Assert.Equal(0, exitCode);
        Assert.Equal(expected, options!.Language);
    }

    [Fact]
    public void Another_language_is_a_usage_error_and_the_help_names_the_option_in_english()
    {
        var error = new StringWriter();
        // A usage error gives no options at all, so callers have to look at the exit code before
        // using the result.
        Assert.Null(AppOptions.Parse(["--language", "fr"], TextWriter.Null, error, out var exitCode));
        Assert.Equal(ExitCodes.UsageError, exitCode);
        Assert.Contains("The language 'fr' is not one of en and pt-BR.", error.ToString());

        // Portuguese is put in use first, so finding the English sentence proves that the help
        // does not follow the app's language.
        Texts.Use(AppLanguage.BrazilianPortuguese);
        try
        {
            var help = new StringWriter();
            AppOptions.Parse(["--help"], help, TextWriter.Null, out _);
            Assert.Contains("--language <en|pt-BR>", help.ToString());
            Assert.Contains("Language of the app's texts for this start", help.ToString());
        }
        finally
        {
            // The language is shared by the whole process; left in Portuguese, it would leak into
            // other tests.
            Texts.Use(AppLanguage.English);
        }
    }

    [Fact]
    public void The_language_is_kept_beside_the_window_placement_and_survives_the_window_saving_its_placement()
    {
        var folder = Directory.CreateTempSubdirectory("qalvindr-language-").FullName;
        try
        {
            var path = Path.Combine(folder, WindowPlacement.FileName);
            // A file that does not exist yet reads as no choice, not as an error.
            Assert.Null(WindowPlacement.ReadLanguage(path));

            WindowPlacement.WriteLanguage(path, "pt-BR", Quiet);
            Assert.Equal("pt-BR", WindowPlacement.ReadLanguage(path));
            // A file with only the language names no placement, and says nothing about it in the log.
            var log = new RecordingLogSink();
            Assert.Null(WindowPlacement.Read(path, new Logger(log)));
            Assert.Empty(log.Lines);

            // This placement object says nothing of the language, so writing it must keep what the
            // file already holds.
            new WindowPlacement { width = 640, height = 480, x = 5, y = 6 }.Write(path, Quiet);
            Assert.Equal("pt-BR", WindowPlacement.ReadLanguage(path));
            Assert.Equal(640, WindowPlacement.Read(path, Quiet)!.width);

            // The other way round: writing the language must leave the width and height in place.
            WindowPlacement.WriteLanguage(path, "en", Quiet);
            Assert.Equal("en", WindowPlacement.ReadLanguage(path));
            Assert.Equal(480, WindowPlacement.Read(path, Quiet)!.height);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_tutorials_last_page_switches_the_language_at_once_and_keeps_the_choice_in_window_json()
    {
        using var app = new AppHarness();
        var t = new TutorialView(app);
        for (int page = 1; page <= t.Tutorial.pagesCount; page++)
            t.Click(t.Tutorial.bNext!);
        Assert.Equal(t.Tutorial.pagesCount, t.Tutorial.activePage);
        var window = t.Tutorial.Owner;
        // The page is named outright, so moving the language switch to another page means changing
        // this path and the one below.
        var portuguese = window.FindChild("scrollView/content/page_3/" + TutorialWindowBuilder.LanguageSwitchName + "/bPortuguese")!;
        // Taken before the click and read again after it, so the label already on the screen has
        // to change its text, not just one built later.
        var title = window.FindChild("scrollView/content/page_3/title")!.GetComponent<Label>()!;
        Assert.Equal("My questions, favourites and search", title.Text);

        t.Click(portuguese.GetComponent<Button>()!);
        app.Step();

        Assert.Equal(AppLanguage.BrazilianPortuguese, Texts.Language);
        Assert.Equal("Minhas questões, favoritas e busca", title.Text);
        Assert.Equal("pt-BR", WindowPlacement.ReadLanguage(Path.Combine(app.DataDir, WindowPlacement.FileName)));
        // The choice belongs in the window file alone and must not turn up in the app's config as
        // well.
        Assert.DoesNotContain("pt-BR", File.ReadAllText(app.ConfigPath));
        // The button of the language in use is marked by its colour.
        Assert.Equal(Theme.AccentSoft, portuguese.GetComponent<Button>()!.NormalColor);
    }
}
