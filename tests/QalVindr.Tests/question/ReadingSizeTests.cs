/*
 * Checks the zoom shortcuts in the real main scene, on the question page and on the question list.
 * The constructor finishes loading, mounts a question with thirty wrapping texts, makes it active
 * and only then shows its screen. Each test sends key presses through the scene's input and
 * compares the content's scale, its world size or the positions of its labels before and after.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell.navigation;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.question;

/// <summary>Ctrl+plus, Ctrl+minus and Ctrl+0 on the solution page and the list of the real main scene.</summary>
public sealed class ReadingSizeTests : IDisposable
{
    private readonly AppHarness app = AppHarness.WithMain("{\"sawTutorial\":true}");

    public ReadingSizeTests()
    {
        app.Step();
        app.FinishLoading();
        var texts = Enumerable.Range(0, 30).Select(i => CatalogueBuilder.TextJson("t" + i, "Line " + i + " of a worked solution long enough to wrap across the page more than once."));
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"1\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"1\",\"title\":\"One\",\"components\":[" + string.Join(",", texts) + "]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("1");
        app.ShowScreen(AppScreen.Question);
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Includes inactive objects, so a window's view is found even while another screen is showing.
    /// </summary>
    private ScrollView View(string window) => app.Main.Windows.First(w => w.Name == window).GetComponentInChildren<ScrollView>(includeInactive: true)!;

    /// <summary>
    /// Queues key down and key up together, then runs three frames so the new size and the layout
    /// that follows from it can settle.
    /// </summary>
    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.Control)
    {
        app.Main.Scene.Input.Enqueue(InputEvent.KeyDown(key, modifiers));
        app.Main.Scene.Input.Enqueue(InputEvent.KeyUp(key, modifiers));
        app.Step(3);
    }

    /// <summary>
    /// Measures the rect as it appears after scaling. Taking the smallest and largest of the four
    /// corners makes the result independent of their order.
    /// </summary>
    private static (float Width, float Height) WorldSize(UIObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Rect.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// One press up gives 1.1 and three give 1.5; twenty stop at the upper limit of 2. Downwards
    /// one press gives 0.9, and twenty stop at 0.8.
    /// </summary>
    [Theory]
    [InlineData(Key.Plus, 1, 1.1f)]
    [InlineData(Key.Plus, 3, 1.5f)]
    [InlineData(Key.Plus, 20, 2f)]
    [InlineData(Key.Minus, 1, 0.9f)]
    [InlineData(Key.Minus, 20, 0.8f)]
    public void Ctrl_plus_and_minus_step_the_page_within_80_to_200_percent_and_keep_it_the_width_of_the_view(Key key, int presses, float factor)
    {
        var view = View(QuestionWindowBuilder.Name);
        var page = view.Content!;
        var (width, height) = WorldSize(page);

        for (int i = 0; i < presses; i++)
            Press(key);

        Assert.Equal(factor, page.Rect.LocalScale.X, 0.001f);
        var (zoomedWidth, zoomedHeight) = WorldSize(page);
        // World width is local width times scale, so an unchanged width means the page was laid
        // out narrower: at factor 2 its local width is half of what it was.
        Assert.Equal(width, zoomedWidth, 0.5f);
        // Larger text wraps into more lines, so the page grows by at least the factor.
        if (factor > 1)
            Assert.True(zoomedHeight > height * factor * 0.98f, $"{height} became {zoomedHeight} at {factor}.");
        else
            Assert.True(zoomedHeight < height, $"{height} became {zoomedHeight} at {factor}.");
    }

    [Fact]
    public void A_larger_size_wraps_the_text_anew_and_the_blocks_stack_without_overlap()
    {
        var page = View(QuestionWindowBuilder.Name).Content!;
        var labels = page.GetComponentsInChildren<Label>();
        var lines = labels[0].CurrentLayout.Lines.Length;

        Press(Key.Plus);
        Press(Key.Plus);
        Press(Key.Plus);
        Press(Key.Plus);

        Assert.True(labels[0].CurrentLayout.Lines.Length > lines, "The text kept its lines at 150 %.");
        // Y falls going down the page. A label at -40 that needs a height of 30 puts the limit for
        // the next one at -70, with half a unit allowed for rounding.
        for (int i = 1; i < labels.Count; i++)
        {
            var above = labels[i - 1].Owner.Rect;
            var below = labels[i].Owner.Rect;
            Assert.True(below.LocalPosition.Y <= above.LocalPosition.Y - labels[i - 1].PreferredHeight + 0.5f,
                $"Block {i} overlaps the one above it: {above.Owner.Name} at {above.LocalPosition.Y}, {labels[i - 1].PreferredHeight} high; {below.Owner.Name} at {below.LocalPosition.Y}.");
        }
    }

    [Fact]
    public void Ctrl_0_brings_back_the_normal_size_and_the_list_shares_the_size()
    {
        var page = View(QuestionWindowBuilder.Name).Content!;
        var (width, height) = WorldSize(page);
        Press(Key.Plus);
        Press(Key.Plus);

        // The size was changed on the question page, yet the list already has the 1.25 of two
        // presses.
        app.ShowScreen(AppScreen.MyQuestions);
        Assert.Equal(1.25f, View(MyQuestionsWindowBuilder.Name).Content!.Rect.LocalScale.X, 0.001f);
        // The reset is made from the list, and the question page must then return to the exact
        // size measured at the start.
        Press(Key.D0);
        Assert.Equal(1f, View(MyQuestionsWindowBuilder.Name).Content!.Rect.LocalScale.X, 0.001f);

        app.ShowScreen(AppScreen.Question);
        Assert.Equal((width, height), WorldSize(page));
    }

    [Fact]
    public void Plain_plus_and_a_shown_dialog_leave_the_size_alone()
    {
        var page = View(QuestionWindowBuilder.Name).Content!;
        Press(Key.Plus, KeyModifiers.None);
        Assert.Equal(1f, page.Rect.LocalScale.X);

        // Escape opens the exit confirmation. While it is shown, even the Ctrl shortcut must leave
        // the page behind it at scale 1.
        Press(Key.Escape, KeyModifiers.None);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);
        Press(Key.Plus);
        Assert.Equal(1f, page.Rect.LocalScale.X);
    }
}
