/*
 * Checks how the question list reads on screen by running the whole demo app, not the window
 * alone. Each test gets its app and screen from ListWithEveryQuestion, which opens every demo
 * question so that the list is full, and then disposes the app in a using block. The checks read
 * the labels and rows the screen has made, so they cover the top of the list and not the rows
 * still out of view.
 */
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.navigation;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.list;

/// <summary>
/// My questions reads at reading size: the category tabs' names at body size and whole, a star on each
/// favourite's row, and a long title wrapping at its size in a taller row.
/// </summary>
public sealed class ListLooksTests
{
    /// <summary>
    /// Opens the questions first, then marks the favourites, and shows the screen last, so the list
    /// is entered with its records in place. The caller owns the returned app and must dispose it.
    /// </summary>
    private static (DemoApp Demo, QuestionListScreen Screen) ListWithEveryQuestion(int width, int height, params string[] favourites)
    {
        var demo = new DemoApp(width, height);
        demo.FinishLoading();
        foreach (var question in demo.Questions)
            demo.Open(question.id);
        foreach (var id in favourites)
            Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, id);
        demo.App.ShowScreen(AppScreen.MyQuestions);
        demo.App.Step(3);
        return (demo, demo.Window(MyQuestionsWindowBuilder.Name).GetComponent<QuestionListScreen>()!);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void The_category_tabs_read_at_body_size_and_whole(int width, int height)
    {
        var (demo, screen) = ListWithEveryQuestion(width, height);
        using (demo)
        {
            foreach (var tab in new[] { screen.bCategory_1, screen.bCategory_2, screen.bCategory_3, screen.bCategory_4 })
            {
                var label = tab!.GetComponentInChildren<Label>()!;
                Assert.True(label.FontSize >= Theme.BodySize, $"{label.Text} at {label.FontSize}");
                // Size alone would pass for a name cut short to fit, so the text shown must also
                // equal the full text.
                Assert.Equal(label.Text, label.ShownText);
                Assert.Empty(LayoutCheck.Faults(tab));
            }
        }
    }

    [Fact]
    public void A_favourite_row_shows_a_star_and_the_others_none()
    {
        var (demo, screen) = ListWithEveryQuestion(450, 800);
        using (demo)
        {
            // Only the rows in view are made: the favourite is the question of the first one.
            var firstTitle = screen.buttonList[0].Owner.GetComponentInChildren<Label>()!.Text;
            // A row gives its title but no question id here, so the id is found by title. First
            // takes the earliest match if two questions share one.
            var favourite = demo.Questions.First(q => q.title == firstTitle);
            demo.App.ShowScreen(AppScreen.Scan);
            demo.App.Step(2);
            Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, favourite.id);
            demo.App.ShowScreen(AppScreen.MyQuestions);
            demo.App.Step(3);

            var rows = screen.buttonList.Select(b => b.Owner).ToList();
            // A missing star and an inactive one both count as no star.
            var starred = rows.Where(r => r.FindChild(MyQuestionsWindowBuilder.StarName) is { ActiveSelf: true }).ToList();
            var row = Assert.Single(starred);
            Assert.Equal(favourite.title, row.GetComponentInChildren<Label>()!.Text);
        }
    }

    [Fact]
    public void A_title_of_two_lines_keeps_its_size_and_fits_its_row()
    {
        var (demo, screen) = ListWithEveryQuestion(360, 640);
        using (demo)
        {
            var rows = screen.buttonList.Select(b => b.Owner).ToList();
            var labels = rows.Select(r => r.GetComponentInChildren<Label>()!).ToList();
            var wrapped = labels.Where(l => l.CurrentLayout.Lines.Length >= 2).ToList();
            // Without a wrapped title the last loop would check nothing and still pass.
            Assert.NotEmpty(wrapped);
            foreach (var label in labels)
                Assert.Equal(Theme.BodySize, label.FontSize);
            foreach (var label in wrapped)
            {
                // Rows share one height (only those in view are made), tall enough for two lines.
                Assert.True(label.CurrentLayout.Height <= label.Rect.Height + 0.5f, $"\"{label.Text}\" takes {label.CurrentLayout.Height} of {label.Rect.Height}");
            }
        }
    }
}
