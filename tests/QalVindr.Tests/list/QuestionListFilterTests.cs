/*
 * Exercises the filter buttons and the search field against the standard catalogue, with a new
 * window for each test. A test opens questions or stores records, shows the window, clicks or
 * searches, and then compares the listing, the selected tabs, the messages and the screen's mode
 * string. The rules they hold together are that a button filters all the user's records and not
 * just those on display, that a search covers every record without changing the mode, and that a
 * later button or a new visit replaces the search results.
 */
using QalVindr.Platform.Input;
using QalVindr.Platform.UI;
using QalVindr.shell.kit;
using static QalVindr.Tests.list.MyQuestionsView;

namespace QalVindr.Tests.list;

/// <summary>Category tabs, favourites, see-all and the search field.</summary>
public sealed class QuestionListFilterTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly MyQuestionsView list;

    public QuestionListFilterTests()
    {
        list = new(app);
        list.Catalogue();
    }

    public void Dispose() => app.Dispose();

    private void OpenAllAndShow()
    {
        // The seven questions fall into six disciplines, as q1 and q2 share algebra. This is the 6
        // that the tests expect of a full list.
        list.Open("q1", "q2", "q3", "q4", "q5", "q6", "q7");
        list.Show();
    }

    /// <summary>
    /// Only sends the event and steps no frame. The tests click a button or search afterwards, and
    /// read the list then.
    /// </summary>
    private void Favourite(string id) =>
        QalVindr.shell.bus.Messenger<string>.Invoke(QalVindr.catalogue.QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, id);

    private void ClickFavourites()
    {
        app.Click(list.Screen.bFavorite!.Owner);
        app.Step();
    }

    [Fact]
    public void A_tab_lists_its_category_under_the_catalogue_disciplines_and_selects_only_itself()
    {
        OpenAllAndShow();
        list.ClickTab("2");

        // The catalogue names Zoology first, so this order shows that groups are sorted by name.
        Assert.Equal(["Biology: Frogs", "Zoology: Cells"], list.Listing);
        Assert.Equal(["2"], list.SelectedTabs);
        Assert.Equal("questionTypeCategory", list.Screen.lastQuestionType);

        app.Click(list.Screen.bSeeAll!.Owner);
        // All six disciplines return, among them Misc, whose category "7" has no tab and is
        // reached only through the lists that span categories.
        Assert.Equal(6, list.Groups.Count);
        Assert.Empty(list.SelectedTabs);
        Assert.Equal(Theme.AccentSoft, list.Screen.bSeeAll!.NormalColor);
    }

    [Theory]
    [InlineData("tab 1")]
    [InlineData("tab 2")]
    [InlineData("favourites")]
    [InlineData("see all")]
    public void A_tab_filters_all_questions_whatever_was_shown_before_it(string before)
    {
        OpenAllAndShow();
        Favourite("q5");
        Favourite("q2");
        // Each case leaves other rows on display. If the tab filtered those, "tab 1" would leave
        // nothing for category 2, and "favourites" only Frogs, without the Zoology group.
        switch (before)
        {
            case "tab 1":
                list.ClickTab("1");
                break;
            case "tab 2":
                list.ClickTab("2");
                break;
            case "favourites":
                ClickFavourites();
                break;
            default:
                app.Click(list.Screen.bSeeAll!.Owner);
                break;
        }

        list.ClickTab("2");

        Assert.Equal(["Biology: Frogs", "Zoology: Cells"], list.Listing);
        Assert.Equal(["2"], list.SelectedTabs);
    }

    [Fact]
    public void A_category_without_user_questions_shows_its_message_with_that_tab_selected()
    {
        // q4 belongs to category 2, so category 1 exists in the catalogue but has no record of the
        // user's.
        list.Open("q4");
        list.Show();
        list.ClickTab("1");

        Assert.Empty(list.Groups);
        Assert.Equal(["category"], list.Messages);
        Assert.Equal(["1"], list.SelectedTabs);
    }

    [Fact]
    public void A_tab_without_a_catalogue_category_is_selected_alone_and_lists_nothing()
    {
        OpenAllAndShow();
        // The standard catalogue has no category "3". The tab is still selected, and the message
        // is the one for an empty category.
        list.ClickTab("3");

        Assert.Equal(["3"], list.SelectedTabs);
        Assert.Equal(["category"], list.Messages);
    }

    [Fact]
    public void Favourites_after_a_category_come_from_all_questions_and_only_favourites_is_marked()
    {
        OpenAllAndShow();
        Favourite("q5");
        Favourite("q2");
        list.ClickTab("2");
        ClickFavourites();

        // Unit 10 is in category 1, so it would be missing had the favourites been picked from tab
        // 2's list. The lower-case algebra comes before Biology, so the sort ignores case.
        Assert.Equal(["algebra: Unit 10", "Biology: Frogs"], list.Listing);
        Assert.Empty(list.SelectedTabs);
        Assert.Equal(Theme.AccentSoft, list.Screen.bFavorite!.NormalColor);
        Assert.Equal(Theme.Card, list.Screen.bSeeAll!.NormalColor);
        Assert.Equal("questionTypeFavorite", list.Screen.lastQuestionType);
    }

    [Fact]
    public void Without_favourites_the_favourites_message_shows()
    {
        OpenAllAndShow();
        ClickFavourites();

        Assert.Empty(list.Groups);
        Assert.Equal(["favorites"], list.Messages);
    }

    [Fact]
    public void A_search_covers_every_record_whatever_filter_is_shown_and_keeps_the_mode()
    {
        OpenAllAndShow();
        list.ClickTab("2");
        list.Search("unit");

        // Both matches lie outside the selected category 2, and "unit" finds "Unit", so case does
        // not count. Titles sort as text, which puts "Unit 10" before "Unit 2".
        Assert.Equal(["algebra: Unit 10, Unit 2"], list.Listing);
        Assert.Equal(["2"], list.SelectedTabs);
        Assert.Equal("questionTypeCategory", list.Screen.lastQuestionType);

        // An empty search lists all six groups, not the two of category 2, although tab 2 stays
        // selected.
        list.Search("");
        Assert.Equal(6, list.Groups.Count);
        Assert.Equal(["2"], list.SelectedTabs);
    }

    [Theory]
    [InlineData("all")]
    [InlineData("category")]
    [InlineData("favorites")]
    public void A_search_that_finds_nothing_says_so_and_names_the_text_in_every_mode(string mode)
    {
        OpenAllAndShow();
        // Gives the favourites mode a row to start from, so that its list is emptied by the search
        // and not by a lack of favourites.
        Favourite("q1");
        if (mode == "category")
            list.ClickTab("1");
        else if (mode == "favorites")
            ClickFavourites();

        list.Search("no such words");

        Assert.Empty(list.Groups);
        Assert.Equal(["all"], list.Messages);
        Assert.Equal("No question matches \"no such words\".", list.Screen.tMessage!.Text);
    }

    [Fact]
    public void A_later_button_replaces_the_search_results_though_the_field_keeps_its_text()
    {
        OpenAllAndShow();
        list.Search("frogs");
        list.ClickTab("1");

        Assert.Equal("frogs", list.Screen.tSearch!.Text);
        // None of these rows matches "frogs", so the text left in the field no longer filters. The
        // accented Á sorts after G, not next to A.
        Assert.Equal(["algebra: Unit 10, Unit 2", "Geometry: Angles", "Ánalysis: Limits"], list.Listing);
    }

    [Fact]
    public void A_stored_discipline_id_wins_and_group_names_come_from_the_source_group_or_the_catalogue()
    {
        // q1 claims the geometry discipline; q3 has none stored and takes its catalogue question's.
        list.StoredRecords(Record("q3", "1"), Record("q1", "1", disciplineId: "d-geo"));
        list.Show();
        // The full list keeps q1 under algebra, the catalogue discipline that holds it, despite
        // its stored d-geo.
        Assert.Equal(["algebra: Unit 2", "Geometry: Angles"], list.Listing);

        // The category filter names the new group after the group its first record came from...
        list.ClickTab("1");
        // Both records now count as d-geo and form one group. q1 came from algebra, the first
        // group of the full list, so the group takes that name, while its rows are sorted by
        // title.
        Assert.Equal(["algebra: Angles, Unit 2"], list.Listing);

        // ...the search after the catalogue discipline.
        list.Search("n");
        // "n" occurs in both Angles and Unit 2, so the same two records stay and only the heading
        // changes.
        Assert.Equal(["Geometry: Angles, Unit 2"], list.Listing);
    }

    [Fact]
    public void Ending_an_edit_sends_the_search_text_even_when_it_did_not_change()
    {
        OpenAllAndShow();
        var field = list.Screen.tSearch!;

        field.ActivateInputField();
        app.Host.KeyPress(Key.Escape);
        app.Host.Step();
        // Escape ends the edit too, and the empty text is sent although nothing was typed.
        Assert.Equal([""], list.SearchEvents);

        // Setting the text from code sends no event: after Enter there is one "cells", not two.
        list.Search("cells");
        field.ActivateInputField();
        app.Host.KeyPress(Key.Enter);
        app.Host.Step();
        Assert.Equal(["", "cells"], list.SearchEvents);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_search_text_stays_across_visits_and_the_full_list_shows_on_entry()
    {
        OpenAllAndShow();
        list.Search("cells");
        // Makes sure that the search was in force before the window is left; otherwise the six
        // groups below would prove nothing.
        Assert.Single(list.Groups);

        list.Hide();
        list.Show();

        Assert.Equal("cells", list.Screen.tSearch!.Text);
        Assert.Equal(6, list.Groups.Count);
        Assert.Equal("questionTypeAll", list.Screen.lastQuestionType);
    }

    [Fact]
    public void Control_F_focuses_the_search_field_and_Escape_leaves_it()
    {
        OpenAllAndShow();
        var field = list.Screen.tSearch!;
        var look = list.Window.FindChild("search")!.GetComponent<QalVindr.list.SearchFieldLook>()!;
        Assert.False(look.ShowsFocus);

        // F without Ctrl must leave the field alone.
        app.Host.KeyPress(Key.F);
        app.Host.Step();
        Assert.False(field.IsFocused);

        app.Host.KeyPress(Key.F, KeyModifiers.Control);
        app.Host.Step();
        Assert.True(field.IsFocused);
        Assert.True(look.ShowsFocus);

        app.Host.Type("frog");
        app.Host.Step();
        // The list follows the typing while the field still has the focus.
        Assert.Equal(["Biology: Frogs"], list.Listing);

        app.Host.KeyPress(Key.Escape);
        app.Host.Step();
        Assert.False(field.IsFocused);
        Assert.False(look.ShowsFocus);
        // One event with the whole word, sent when the edit ends, and none for the single letters.
        Assert.Equal(["frog"], list.SearchEvents);
    }

    // A script (or a quick hand) can let go of Ctrl before F, all within one frame: the press still carries Ctrl.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Control_F_pressed_and_released_within_one_frame_still_focuses_the_search(bool controlUpFirst)
    {
        OpenAllAndShow();
        var input = app.Host.Scene.Input;
        // Both events are queued before any step, so F is already up again when the frame's input
        // has been taken. A shortcut that asked whether F is held, and not whether it was pressed,
        // would miss it.
        input.Enqueue(InputEvent.KeyDown(Key.F, KeyModifiers.Control));
        if (controlUpFirst)
            input.Enqueue(InputEvent.KeyUp(Key.F, KeyModifiers.None));
        else
            input.Enqueue(InputEvent.KeyUp(Key.F, KeyModifiers.Control));
        app.Host.Step(2);

        Assert.True(list.Screen.tSearch!.IsFocused);
    }
}
