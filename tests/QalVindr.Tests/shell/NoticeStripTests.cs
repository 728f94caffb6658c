using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.shell;

/// <summary>
/// A notice is an opaque band that moves the screen down rather than covering it, says the problem plainly, has a
/// close button, and a save failure's notice stays until a save succeeds or the user closes it.
/// </summary>
public sealed class NoticeStripTests
{
    [Theory]
    [InlineData(450, 800)]
    [InlineData(1000, 500)]
    [InlineData(360, 640)]
    public void A_save_failure_pushes_my_questions_down_stays_and_closes_with_its_button(int width, int height)
    {
        using var demo = new DemoApp(width, height);
        demo.FinishLoading();
        demo.Open(demo.Questions.First().id);
        demo.App.ShowScreen(AppScreen.MyQuestions);
        demo.App.Step(2);
        var notices = demo.App.Main.Notices;
        var list = demo.Window(MyQuestionsWindowBuilder.Name);
        var search = list.GetComponent<QuestionListScreen>()!.tSearch!.Owner.Parent!;
        // The demo's address answers nothing: any notice of that is closed first.
        for (int i = 0; i < 5 && notices.ShownText != null; i++)
            demo.Click(notices.CloseButton!.Owner);
        Assert.Null(notices.ShownText);
        var searchTopBefore = LayoutCheck.Bounds(search).Max.Y;

        // A folder where the list's file should be makes every save fail.
        File.Delete(demo.App.UserFile);
        Directory.CreateDirectory(demo.App.UserFile);
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, demo.Questions.First().id);
        // The list is saved on a worker: its failure is told a few frames later. The failed download of the
        // demo's address may be told late too; only the save's notice is looked at.
        for (int i = 0; i < 500 && notices.ShownText?.StartsWith("Your question list", StringComparison.Ordinal) != true; i++)
        {
            Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, LoadingScreen.NOTICE_LOAD_FAILED);
            demo.App.StepFor(1);
        }

        Assert.StartsWith("Your question list could not be saved. ", notices.ShownText);
        var strip = notices.Strip!;
        Assert.Equal(255, strip.GetComponent<Panel>()!.Color.A);
        var (stripMin, _) = LayoutCheck.Bounds(strip);
        var (_, searchMax) = LayoutCheck.Bounds(search);
        Assert.True(searchMax.Y <= stripMin.Y + 0.5f, $"the search field reaches {searchMax.Y}, the notice starts at {stripMin.Y}");
        Assert.Equal(searchTopBefore - notices.Height, searchMax.Y, 1);
        Assert.Empty(LayoutCheck.Faults(list));
        Assert.Empty(LayoutCheck.Faults(strip));

        // It does not go by itself.
        demo.App.StepFor(60 * 10);
        Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, LoadingScreen.NOTICE_LOAD_FAILED);
        demo.App.Step();
        Assert.StartsWith("Your question list could not be saved. ", notices.ShownText);

        demo.Click(notices.CloseButton!.Owner);
        Assert.Null(notices.ShownText);
        Assert.Equal(searchTopBefore, LayoutCheck.Bounds(search).Max.Y, 1);
    }
}
