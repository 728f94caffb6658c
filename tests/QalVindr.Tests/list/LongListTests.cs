/*
 * Tests scrolling, searching and tabbing through 300 questions of a single discipline. The
 * constructor mounts that catalogue, opens every question and shows the window, and as xUnit makes
 * a new instance for each test, each starts at the top of the full list. A row's title holds its
 * place in the list, so the tests can tell from titles alone whether the made rows are the right
 * ones.
 */
using System.Globalization;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.list;

/// <summary>A list far longer than the window: only the rows in view are made, and they follow the scrolling.</summary>
public sealed class LongListTests : IDisposable
{
    private const int Count = 300;
    private readonly AppHarness app = new();
    private readonly MyQuestionsView list;

    public LongListTests()
    {
        list = new(app);
        // Titles are padded to three digits because the list sorts them as text: unpadded,
        // "Exercise 10" would come before "Exercise 2".
        var questions = Enumerable.Range(0, Count).Select(i => Question("q" + i, Title(i), "label", "Book", "1")).ToArray();
        list.Catalogue(Catalogue(Category("1", "Sciences", Discipline("d", "Physics", questions))));
        list.Open(Enumerable.Range(0, Count).Select(i => "q" + i).ToArray());
        list.Show();
    }

    public void Dispose() => app.Dispose();

    // Sorted by title, record i is shown at place i.
    private static string Title(int i) => "Exercise " + i.ToString("000", CultureInfo.InvariantCulture);

    private List<string> RowTitles => list.Rows("Physics");

    private InputState Input => app.Scene.Input;

    [Fact]
    public void Only_the_rows_in_view_and_a_few_beyond_are_made_in_order()
    {
        var rows = RowTitles;
        // The lower bound matters as well: with no rows at all, the comparison below would match
        // two empty sequences.
        Assert.InRange(rows.Count, 5, 30);
        Assert.Equal(Enumerable.Range(0, rows.Count).Select(Title), rows);
        Assert.Equal(Count, list.Screen.ListedCount);
        Assert.Equal(rows.Count, list.Screen.buttonList.Count);
    }

    [Fact]
    public void Scrolling_to_the_end_brings_the_last_rows_and_a_click_there_opens_that_question()
    {
        var madeAtTop = RowTitles.Count;
        app.Press(Key.End);
        app.Step(3);

        var rows = RowTitles;
        Assert.Equal(Title(Count - 1), rows[^1]);
        // The count may not exceed the one at the top, so rows scrolled out of view must not pile
        // up.
        Assert.InRange(rows.Count, 1, madeAtTop);
        var last = list.Screen.content!.FindChild(list.Groups[0].Name + "/rows")!.Children[^1];
        app.Click(last);
        app.Step();
        Assert.Equal("q" + (Count - 1), app.Manager.getActiveQuestionData()?.id);
    }

    [Fact]
    public void The_wheel_moves_the_made_rows_along_without_gaps()
    {
        for (int notch = 0; notch < 12; notch++)
        {
            app.Host.Wheel(list.Screen.content!.Parent!, new System.Numerics.Vector2(0, -1));
            app.Step();
            var rows = RowTitles;
            // If the first row reads "Exercise 005", the rows must go on with 006, 007 and so
            // forth. Checking after each notch catches a gap that a later one would hide.
            var first = int.Parse(rows[0]["Exercise ".Length..], CultureInfo.InvariantCulture);
            Assert.Equal(Enumerable.Range(first, rows.Count).Select(Title), rows);
        }
        // Rows that never moved would pass the loop, so the first title must have changed.
        Assert.NotEqual(Title(0), RowTitles[0]);
    }

    [Fact]
    public void A_keystroke_in_the_search_reuses_the_rows_instead_of_making_new_ones()
    {
        var before = list.Screen.buttonList.Select(b => b.Owner).ToList();
        // This matches the titles 100 to 199, still more than the 30 rows allowed at most, and the
        // next search matches all 300 again.
        list.Search("Exercise 1");
        list.Search("Exercise");

        var after = list.Screen.buttonList.Select(b => b.Owner).ToList();
        Assert.Equal(before.Count, after.Count);
        // Compares the row objects themselves and ignores their order, since a reused row may show
        // another question.
        Assert.All(after, row => Assert.Contains(row, before));
        Assert.All(before, row => Assert.False(row.IsDestroyed));
        Assert.Equal(Enumerable.Range(0, after.Count).Select(Title), RowTitles);
    }

    [Fact]
    public void Tab_walks_on_past_the_rows_first_made_scrolling_each_into_view()
    {
        var madeAtTop = RowTitles.Count;
        Input.SetKeyboardFocus(list.Screen.buttonList[0]);
        // Each Tab should move the focus one row on from place 0. With 12 rows made at the top, 17
        // presses end at "Exercise 017", a row that did not exist at the start.
        for (int i = 0; i < madeAtTop + 5; i++)
        {
            Input.Enqueue(InputEvent.KeyDown(Key.Tab, KeyModifiers.None));
            Input.Enqueue(InputEvent.KeyUp(Key.Tab, KeyModifiers.None));
            app.Step(2);
        }
        var focused = Assert.IsType<Button>(Input.Focused);
        Assert.Equal(Title(madeAtTop + 5), focused.Owner.GetComponentInChildren<Label>()!.Text);
    }
}
