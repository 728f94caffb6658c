using QalVindr.language;
using QalVindr.list;
using QalVindr.Platform.UI;
using QalVindr.scan;
using QalVindr.shell.exit;
using QalVindr.shell.kit;
using QalVindr.shell.navigation;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.shell;

/// <summary>
/// The buttons that ask whether to end the app say so ("Quit", with an exit icon, not a "Close" that reads as
/// closing the page), and the question they ask makes staying the prominent, focused answer.
/// </summary>
public sealed class QuitButtonTests
{
    public static TheoryData<string, AppLanguage, string> Cases => new()
    {
        { ScanWindowBuilder.Name, AppLanguage.English, "Quit" },
        { QalVindr.question.QuestionWindowBuilder.Name, AppLanguage.English, "Quit" },
        { MyQuestionsWindowBuilder.Name, AppLanguage.English, "Quit" },
        { QalVindr.question.QuestionWindowBuilder.Name, AppLanguage.BrazilianPortuguese, "Sair" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_button_that_asks_to_end_the_app_reads_as_quitting_and_stay_is_the_prominent_answer(string window, AppLanguage language, string label)
    {
        using var demo = new DemoApp(450, 800);
        Texts.Use(language);
        demo.FinishLoading();
        demo.Open(demo.Questions.First().id);
        if (window == ScanWindowBuilder.Name)
            demo.App.ShowScreen(AppScreen.Scan);
        else if (window == MyQuestionsWindowBuilder.Name)
            demo.App.ShowScreen(AppScreen.MyQuestions);
        demo.App.Step(2);
        var quit = demo.Window(window).FindDescendant(window == QalVindr.question.QuestionWindowBuilder.Name ? "bBClose" : "bClose")!;

        Assert.Equal(label, quit.GetComponentInChildren<Label>()!.Text);
        Assert.Same(Icons.Shape(IconKind.Exit), quit.GetComponentInChildren<VectorIcon>()!.Shape);

        demo.Click(quit);
        var confirm = demo.App.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!;
        Assert.True(confirm.Owner.ActiveInHierarchy);
        Assert.True(confirm.bKeepOpen!.IsFocused);
        Assert.Equal(Theme.Accent, confirm.bKeepOpen.NormalColor);
        Assert.NotEqual(Theme.Accent, confirm.bClose!.NormalColor);
        // Enter on the focused answer keeps the app open.
        demo.App.Press(Platform.Input.Key.Enter);
        demo.App.Step(2);
        Assert.False(confirm.Owner.ActiveInHierarchy);
        Texts.Use(AppLanguage.English);
    }
}
