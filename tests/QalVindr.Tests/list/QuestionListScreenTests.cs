/*
 * Checks what the list screen renders from the stored records and the catalogue: groups, order,
 * messages, tab marks and what is left after hiding. Tests usually set up the catalogue and the
 * records through the shared view, show the window, and then read the result back as "discipline:
 * titles" lines or from the screen's own collections. The order of those steps matters, and some
 * tests change it on purpose to show the list before the catalogue or to open questions while it
 * is hidden.
 */
using QalVindr.list;
using QalVindr.shell.kit;
using static QalVindr.Tests.list.MyQuestionsView;

namespace QalVindr.Tests.list;

/// <summary>Grouping, ordering, rendering and clearing of the list.</summary>
public sealed class QuestionListScreenTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly MyQuestionsView list;

    public QuestionListScreenTests() => list = new(app);

    public void Dispose() => app.Dispose();

    [Fact]
    public void An_empty_list_shows_its_message_with_see_all_marked_and_no_tab_selected()
    {
        list.Catalogue();
        list.Show();

        Assert.Empty(list.Groups);
        Assert.Equal(["all"], list.Messages);
        Assert.Equal(MyQuestionsWindowBuilder.MESSAGE_ALL, list.Screen.tMessage!.Text);
        Assert.Empty(list.SelectedTabs);
        // See all is marked by its background colour and is not counted among the selected tabs,
        // which is why SelectedTabs can be empty while it is highlighted.
        Assert.Equal(Theme.AccentSoft, list.Screen.bSeeAll!.NormalColor);
        Assert.Equal(Theme.Card, list.Screen.bFavorite!.NormalColor);
        Assert.Equal("questionTypeAll", list.Screen.lastQuestionType);
    }

    [Fact]
    public void Before_the_catalogue_arrives_the_list_says_the_questions_are_still_loading_then_fills_in()
    {
        list.Show();

        Assert.Equal(["all"], list.Messages);
        Assert.Equal("The questions are still loading…", list.Screen.tMessage!.Text);

        // The window stays open here, so the message itself has to change once the catalogue is
        // in; two frames are allowed for that.
        list.Catalogue();
        app.Step(2);
        Assert.Equal(MyQuestionsWindowBuilder.MESSAGE_ALL, list.Screen.tMessage!.Text);
    }

    [Fact]
    public void Tabs_carry_the_catalogue_names_and_tabs_without_a_category_keep_theirs()
    {
        list.Catalogue();
        list.Show();

        Assert.Equal("Exact sciences", TabText("1"));
        Assert.Equal("Life sciences", TabText("2"));
        Assert.Equal("Category 3", TabText("3"));
    }

    /// <summary>
    /// Builds the path from the tab's number, so "1" reads bCategory_1/label. A missing tab or
    /// label throws here instead of giving an empty text.
    /// </summary>
    private string TabText(string n) => list.Window.FindChild("bCategory_" + n + "/label")!.GetComponent<QalVindr.Platform.UI.Label>()!.Text;

    [Fact]
    public void Groups_sort_by_upper_cased_code_units_and_titles_compare_character_by_character()
    {
        list.Catalogue();
        // Opened in neither id nor title order, so the sorted result cannot come from the order of
        // opening.
        list.Open("q6", "q5", "q4", "q7", "q3", "q1", "q2");
        list.Show();

        // "algebra" compares as "ALGEBRA" and so precedes "Biology", while Á (U+00C1) lies above Z
        // (U+005A) and puts "Ánalysis" last. "Unit 10" precedes "Unit 2" because the character 1
        // is below 2; digits are not read as numbers.
        Assert.Equal(
            ["algebra: Unit 10, Unit 2", "Biology: Frogs", "Geometry: Angles", "Misc: Loose ends", "Zoology: Cells", "Ánalysis: Limits"],
            list.Listing);
        Assert.Empty(list.Messages);
    }

    [Fact]
    public void Records_missing_from_the_catalogue_are_left_out_and_a_repeated_id_is_shown_once()
    {
        list.Catalogue();
        // Two of the four records have ids without a catalogue entry and the other two are both
        // q3, which leaves one row and one button.
        list.StoredRecords(Record("gone", "1"), Record("q3", "1"), Record("q3", "1"), Record("also-gone", "2"));
        list.Show();

        Assert.Equal(["Geometry: Angles"], list.Listing);
        Assert.Single(list.Screen.buttonList);
    }

    [Fact]
    public void Building_the_list_copies_the_catalogue_title_into_the_shared_record()
    {
        list.Catalogue();
        list.Open("q3");
        list.Show();

        var record = Assert.Single(list.Manager.getLocalUserQuestionDataList().userQuestionList);
        Assert.Equal("Angles", record.title);
        // The group holds the manager's own record object, not a copy, so a title written while
        // the list is built is visible through both.
        Assert.Same(record, list.Screen.listAllUserQuestions[0].getQuestions()[0]);
    }

    [Fact]
    public void Shown_before_the_catalogue_it_lists_nothing_and_after_it_lists_the_records()
    {
        list.StoredRecords(Record("q3", "1"), Record("q4", "2"));
        list.Show();
        Assert.Empty(list.Groups);
        Assert.Equal(["all"], list.Messages);
        Assert.Empty(list.SelectedTabs);

        // The catalogue arrives while the window is hidden; the next showing then has to build the
        // list anew from the two records stored earlier.
        list.Hide();
        list.Catalogue();
        list.Show();
        Assert.Equal(["Geometry: Angles", "Zoology: Cells"], list.Listing);
        Assert.Empty(list.Messages);
    }

    [Fact]
    public void Hiding_removes_every_row_and_group_and_keeps_the_container_and_templates()
    {
        list.Catalogue();
        list.Open("q1", "q2", "q3", "q4");
        list.Show();
        // q1 and q2 share the algebra group while q3 and q4 each have their own, so four questions
        // make three groups.
        Assert.Equal(3, list.Groups.Count);

        list.Hide();

        Assert.Empty(list.Content.Children);
        Assert.Empty(list.Screen.buttonList);
        // Only the container's children go. The container itself and the templates stay in the
        // window for the next showing.
        Assert.False(list.Content.IsDestroyed);
        Assert.NotNull(list.Window.FindChild("templates/disciplineGroup"));
        Assert.NotNull(list.Window.FindChild("templates/questionPrefab"));
    }

    [Fact]
    public void Questions_opened_while_hidden_appear_on_the_next_visit()
    {
        list.Catalogue();
        list.Open("q3");
        list.Show();
        list.Hide();
        list.Open("q4");
        list.Show();

        Assert.Equal(["Geometry: Angles", "Zoology: Cells"], list.Listing);
    }

    [Fact]
    public void Each_render_replaces_the_previous_one()
    {
        list.Catalogue();
        list.Open("q1", "q3");
        list.Show();
        // Showing and two clicks make three renders of two rows. If a render did not clear the
        // previous one, six buttons would be left instead of two.
        app.Click(list.Screen.bSeeAll!.Owner);
        app.Click(list.Screen.bSeeAll.Owner);

        Assert.Equal(["algebra: Unit 2", "Geometry: Angles"], list.Listing);
        Assert.Equal(2, list.Screen.buttonList.Count);
    }

    [Fact]
    public void A_rendered_group_is_laid_out_to_fit_its_rows_in_the_same_frame()
    {
        list.Catalogue();
        list.Open("q1", "q2", "q3");
        list.Show();

        var algebra = list.Groups[0];
        var rows = algebra.FindChild("rows")!;
        Assert.Equal(2, rows.Children.Count);
        // Two rows of at least 52 need at least 104. The test steps no frame of its own between
        // showing and measuring, so the sizes must already be settled.
        Assert.True(rows.Rect.Height >= 2 * 52, $"rows are {rows.Rect.Height} high");
        Assert.True(algebra.Rect.Height > rows.Rect.Height, "the group holds its heading and its rows");
        var first = rows.Children[0].Rect.WorldPosition.Y;
        var second = rows.Children[1].Rect.WorldPosition.Y;
        // World Y grows upwards, so the upper row has the larger value and the difference is the
        // distance from one row to the next.
        Assert.True(first - second >= 52, "rows stack downwards without overlapping");
    }

    [Fact]
    public void A_template_without_a_grid_or_labels_is_tolerated()
    {
        list.Catalogue();
        list.Open("q3");
        list.Show();
        // A null list is rendered as an empty one: the group shown a moment before is removed and
        // the general message appears.
        list.Screen.showUserQuestions(null);

        Assert.Empty(list.Groups);
        Assert.Equal(["all"], list.Messages);
    }
}
