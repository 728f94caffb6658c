using QalVindr.language;
using QalVindr.list;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.tutorial;

namespace QalVindr.Tests.layout;

/// <summary>
/// Every screen at the window sizes a student uses: loading, each tutorial page, scan, a question with the exit
/// dialog over it, and my questions holding the whole demo catalogue. Nothing leaves the canvas or the view that
/// clips it, and no text overflows its box.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int, float, float, AppLanguage> Cases()
    {
        var data = new TheoryData<int, int, float, float, AppLanguage>();
        foreach (var (width, height, scale) in DemoPagesLayoutTests.Windows)
            foreach (var zoom in DemoPagesLayoutTests.Zooms)
                foreach (var language in new[] { AppLanguage.English, AppLanguage.BrazilianPortuguese })
                    data.Add(width, height, scale, zoom, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_stays_inside_the_window(int width, int height, float displayScale, float zoom, AppLanguage language)
    {
        var faults = WalkEveryScreen(width, height, language, (_, _) => { }, displayScale, zoom);
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width}x{height} (scale {displayScale}, zoom {zoom}, {language}):\n" + string.Join("\n", faults.Take(40)));
    }

    [Theory]
    [InlineData(AppLanguage.English)]
    [InlineData(AppLanguage.BrazilianPortuguese)]
    public void No_text_overflows_its_box_in_either_language_at_450x800(AppLanguage language)
    {
        var faults = WalkEveryScreen(450, 800, language, (_, _) => { });
        Assert.True(faults.Count == 0, $"{faults.Count} faults in {language}:\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// Goes through every screen in <paramref name="language"/> (the loading screen, each tutorial page, scan, a
    /// question with the exit dialog, my questions) and answers the layout faults; <paramref name="seen"/> hears
    /// each screen's root as it is checked.
    /// </summary>
    internal static List<string> WalkEveryScreen(int width, int height, AppLanguage language, Action<string, Platform.SceneGraph.UIObject> seen, float displayScale = 1, float zoom = 1)
    {
        using var demo = new DemoApp(width, height, sawTutorial: false, displayScale: displayScale);
        Texts.Use(language);
        demo.ZoomTo(zoom);
        var faults = new List<string>();
        void check(string screen, params Platform.SceneGraph.UIObject?[] columns)
        {
            seen(screen, demo.Window(screen));
            faults.AddRange(LayoutCheck.Faults(demo.Window(screen), columns).Select(f => $"{screen}: {f}"));
        }

        demo.App.Step(2);
        check(LoadingWindowBuilder.Name);
        // Its error state, with the longest reason; the screen still moves on when asked in this test.
        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, "Invalid JSON at line 1000, position 12000: oops");
        demo.App.Step(2);
        check(LoadingWindowBuilder.Name);

        demo.FinishLoading();
        Assert.Equal([TutorialWindowBuilder.Name], demo.App.ShownWindows());
        var tutorial = demo.Window(TutorialWindowBuilder.Name).GetComponent<TutorialScreenBehaviour>()!;
        for (int page = 0; page < tutorial.getPagesNumber(); page++)
        {
            demo.App.Step(30);
            check(TutorialWindowBuilder.Name);
            // The page on display fills the view, and no other page shows beside it.
            var view = LayoutCheck.Bounds(tutorial.content!.Parent!);
            var shown = LayoutCheck.Bounds(tutorial.content.Children[tutorial.activePage]);
            if (MathF.Abs(shown.Min.X - view.Min.X) > 1 || MathF.Abs(shown.Max.X - view.Max.X) > 1)
                faults.Add($"tutorial page {tutorial.activePage} spans {shown.Min.X:0.#}..{shown.Max.X:0.#}, the view {view.Min.X:0.#}..{view.Max.X:0.#}");
            if (tutorial.bNext!.Owner.ActiveInHierarchy)
                demo.Click(tutorial.bNext.Owner);
        }

        demo.App.ShowScreen(AppScreen.Scan);
        check(ScanWindowBuilder.Name);

        foreach (var question in demo.Questions)
            demo.Open(question.id);
        check(QuestionWindowBuilder.Name, demo.QuestionScreen.content);
        demo.Click(demo.QuestionScreen.bBClose!.Owner);
        Assert.True(demo.App.Main.ConfirmWindow.ActiveInHierarchy);
        seen("confirm", demo.App.Main.ConfirmWindow);
        faults.AddRange(LayoutCheck.Faults(demo.App.Main.ConfirmWindow).Select(f => $"confirm: {f}"));
        demo.App.Main.ConfirmWindow.SetActive(false);

        demo.App.ShowScreen(AppScreen.MyQuestions);
        demo.App.Step(2);
        var list = demo.Window(MyQuestionsWindowBuilder.Name);
        var listScreen = list.GetComponent<QuestionListScreen>()!;
        // Every question is listed; only the rows in view and a few beyond are made.
        Assert.Equal(demo.Questions.Count(), listScreen.ListedCount);
        Assert.InRange(listScreen.buttonList.Count, 1, demo.Questions.Count());
        check(MyQuestionsWindowBuilder.Name);
        // The longest message the list has: a search with no hit.
        listScreen.tSearch!.Text = "no such words at all";
        demo.App.Step(2);
        check(MyQuestionsWindowBuilder.Name);
        return faults;
    }

    [Theory]
    [InlineData(450, 800, 1)]
    [InlineData(360, 640, 1)]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 2)]
    public void My_questions_flow_in_two_columns_in_a_wide_window(int width, int height, int columns)
    {
        using var demo = new DemoApp(width, height);
        demo.FinishLoading();
        foreach (var question in demo.Questions)
            demo.Open(question.id);
        demo.App.ShowScreen(AppScreen.MyQuestions);
        demo.App.Step(2);
        var content = demo.Window(MyQuestionsWindowBuilder.Name).GetComponent<QuestionListScreen>()!.content!;
        var groups = content.Children.Where(g => g.ActiveSelf).ToList();
        Assert.True(groups.Count >= 4);

        var lefts = groups.Select(g => MathF.Round(LayoutCheck.Bounds(g).Min.X)).Distinct().Order().ToList();
        Assert.Equal(columns, lefts.Count);
        // Reading order: the first two groups start the two columns side by side.
        if (columns == 2)
            Assert.Equal(LayoutCheck.Bounds(groups[0]).Max.Y, LayoutCheck.Bounds(groups[1]).Max.Y, 1);
        foreach (var group in groups)
        {
            var (min, max) = LayoutCheck.Bounds(group);
            Assert.True(max.X - min.X <= MyQuestionsWindowBuilder.ColumnWidth + 0.5f);
            foreach (var row in group.GetComponentsInChildren<Platform.UI.Button>())
            {
                var (rowMin, rowMax) = LayoutCheck.Bounds(row.Owner);
                Assert.True(rowMin.X >= min.X - 0.5f && rowMax.X <= max.X + 0.5f, $"a row spans {rowMin.X}..{rowMax.X} in a group at {min.X}..{max.X}");
            }
        }
        // No group overlaps another.
        for (int i = 0; i < groups.Count; i++)
            for (int j = i + 1; j < groups.Count; j++)
            {
                var (a, b) = (LayoutCheck.Bounds(groups[i]), LayoutCheck.Bounds(groups[j]));
                Assert.False(a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f, $"groups {i} and {j} overlap");
            }
    }
}
