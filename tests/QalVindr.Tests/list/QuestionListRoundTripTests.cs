/*
 * Runs the question list inside the whole app, from loading to a click, and checks which window is
 * shown afterwards. The harness starts with sawTutorial set; a test steps it, finishes loading and
 * only then switches to the list screen. Buttons are clicked through their owner objects, and the
 * frames stepped after a click let the screen change take effect before the shown windows are
 * compared.
 */
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.exit;
using QalVindr.shell.navigation;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.list;

/// <summary>The list inside the main scene: reached from the scanner, a row opens its question.</summary>
public sealed class QuestionListRoundTripTests : IDisposable
{
    private readonly AppHarness app = AppHarness.WithMain("{\"sawTutorial\":true}");

    public void Dispose() => app.Dispose();

    [Fact]
    public void Tapping_a_row_makes_its_question_active_and_opens_the_question_screen_without_touching_the_file()
    {
        var manager = QuestionsDataManager.Instance!;
        manager.readyQuestionsSavedByTheUser();
        app.Mount(MyQuestionsView.StandardCatalogue);
        // q4 is scanned after q3, so q3 being active later must come from the clicked row and not
        // from the last scan.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "q3");
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "q4");
        var userFile = app.UserFile;
        var before = File.ReadAllText(userFile);
        app.Step();
        app.FinishLoading();
        app.ShowScreen(AppScreen.MyQuestions);
        Assert.Equal(["MyQuestionsScreen"], app.ShownWindows());

        var screen = app.Main.Windows.Single(w => w.Name == "MyQuestionsScreen").GetComponent<QuestionListScreen>()!;
        var row = screen.buttonList.Single(b => b.Owner.GetComponentInChildren<Label>()!.Text == "Angles");
        string? activeWhenStateEntered = null;
        // Keeps the first non-null active id seen at a state event, and later events cannot
        // overwrite it. It shows that the question was already active while a state change was
        // announced, not just after both frames.
        Callback<RelationAnimatorStateInfoAndLayerName> probe = _ => activeWhenStateEntered ??= manager.getActiveQuestionData()?.id;
        Messenger<RelationAnimatorStateInfoAndLayerName>.AddListener(AppManager.EVENT_CHANGE_STATE, probe);
        try
        {
            app.Click(row.Owner);
            app.Step(2);
        }
        finally
        {
            // The messenger is static, so the probe is removed even if the click throws; otherwise
            // later state events would still call it.
            Messenger<RelationAnimatorStateInfoAndLayerName>.RemoveListener(AppManager.EVENT_CHANGE_STATE, probe);
        }

        Assert.Equal(["QuestionScreen"], app.ShownWindows());
        Assert.Equal("q3", activeWhenStateEntered);
        // Two records and an unchanged file show that opening a listed question neither adds a
        // record nor rewrites the stored ones.
        Assert.Equal(2, manager.getLocalUserQuestionDataList().userQuestionList.Length);
        Assert.Equal(before, File.ReadAllText(userFile));
        Assert.Empty(screen.content!.Children);
    }

    [Fact]
    public void The_scanner_button_goes_back_to_the_scan_screen_and_close_asks_to_leave()
    {
        app.Step();
        app.FinishLoading();
        app.ShowScreen(AppScreen.MyQuestions);
        var screen = app.Main.Windows.Single(w => w.Name == "MyQuestionsScreen").GetComponent<QuestionListScreen>()!;

        app.Click(screen.bClose!.Owner);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);

        // The confirmation covers the list until the user chooses to stay.
        app.Click(app.Main.ConfirmWindow.GetComponent<ConfirmScreen>()!.bKeepOpen!.Owner);
        app.Step(3);
        Assert.False(app.Main.ConfirmWindow.ActiveSelf);
        app.Click(screen.bScanner!.Owner);
        app.Step(2);
        Assert.Equal(["ScanScreen"], app.ShownWindows());
    }
}
