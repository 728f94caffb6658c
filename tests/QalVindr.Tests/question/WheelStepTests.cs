/*
 * Checks how far one wheel notch scrolls, using the main scene with its real windows. The
 * constructor finishes loading, mounts a question of 120 text lines and shows it, which gives the
 * page room to scroll. One test sends a wheel event and measures the page's movement; the other
 * compares the list's setting with the theme's.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell.kit;
using QalVindr.shell.navigation;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.question;

/// <summary>The wheel on the reading pages of the real main scene.</summary>
public sealed class WheelStepTests : IDisposable
{
    private readonly AppHarness app = AppHarness.WithMain("{\"sawTutorial\":true}");

    public WheelStepTests()
    {
        app.Step();
        app.FinishLoading();
        var texts = Enumerable.Range(0, 120).Select(i => CatalogueBuilder.TextJson("t" + i, "Line " + i));
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"1\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"1\",\"components\":[" + string.Join(",", texts) + "]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("1");
        app.ShowScreen(AppScreen.Question);
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void One_notch_moves_the_question_page_about_three_lines()
    {
        var window = app.Main.Windows.First(w => w.Name == QuestionWindowBuilder.Name);
        var view = window.GetComponentInChildren<ScrollView>()!;
        var before = view.Content!.Rect.AnchoredPosition.Y;

        // A wheel value of -1 scrolls down, which raises the content's Y. The 60 steps let the
        // movement finish before it is measured.
        app.Main.Scene.Input.Enqueue(InputEvent.Wheel(new Vector2(225, 400), new Vector2(0, -1)));
        app.Step(60);

        var line = Font.Get(FontStyle.Regular).LineHeight(Theme.BodySize);
        // The text's own line height is the unit, so the check still holds when the body size
        // changes.
        Assert.InRange(view.Content.Rect.AnchoredPosition.Y - before, 2.5f * line, 3.5f * line);
    }

    [Fact]
    public void The_list_takes_the_same_step()
    {
        var list = app.Main.Windows.First(w => w.Name == MyQuestionsWindowBuilder.Name);
        // Inactive children are included because the question page, not the list, is on show.
        Assert.All(list.GetComponentsInChildren<ScrollView>(includeInactive: true), v => Assert.Equal(Theme.WheelStep, v.ScrollSensitivity));
    }
}
