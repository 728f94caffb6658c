/*
 * Exercises the question window end to end: how a page is laid out from catalogue data, how its
 * header and favourite buttons follow the user's records, and which events its buttons publish.
 * xUnit creates a new instance for each test, so the harness and the page view built on its canvas
 * are never shared between tests. A test usually mounts its blocks through the page view's Show,
 * acts by a click, a resize or a direct call, and then reads positions, texts or captured events.
 * Listeners are added after Show, so only what the test itself triggers is recorded.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

public sealed class QuestionScreenBehaviourTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public QuestionScreenBehaviourTests() => page = new(app);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Builds blocks of known height directly under the page's content, so stacking can be checked
    /// with exact numbers and without text measurement. The caller must pass the list to
    /// organizePosytionAndContentHeight itself.
    /// </summary>
    private List<QuestionComponent> FixedBlocks(params float[] heights)
    {
        var blocks = new List<QuestionComponent>();
        foreach (var h in heights)
        {
            var o = new UIObject("fixed" + h);
            o.SetParent(page.Screen.content);
            // Anchors and pivot sit on the top edge, so a block's local Y is the position of its
            // top: 0 for the first and negative further down.
            o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            o.Rect.Pivot = new Vector2(0.5f, 1);
            // The blocks start 300 above the top edge, a place no stacked block may keep, so a
            // block that the layout skips shows up in the assertions.
            o.Rect.AnchoredPosition = new Vector2(0, 300);
            blocks.Add((QuestionComponent)o.AddComponent(new FixedHeightBlock { Height = h }));
        }
        return blocks;
    }

    [Fact]
    public void A_question_without_components_leaves_a_content_of_50()
    {
        page.Show();
        Assert.Empty(page.Screen.activeQuestionComponents);
        Assert.Equal(50, page.Screen.content!.Rect.Height, 3);
    }

    /// <summary>
    /// Each active block starts where the one above it ends, and the content is the sum of the
    /// heights plus the bottom margin of 50.
    /// </summary>
    [Fact]
    public void Blocks_stack_from_the_top_and_an_inactive_one_takes_no_room()
    {
        page.Window.SetActive(true);
        var blocks = FixedBlocks(40, 60, 20);
        page.Screen.organizePosytionAndContentHeight(blocks);
        // Tops for heights 40, 60 and 20: 0, then -40, then -40 - 60 = -100. The content is 40 +
        // 60 + 20 + 50 = 170.
        Assert.Equal([0f, -40f, -100f], blocks.Select(b => b.getLocalPosition().Y));
        Assert.Equal(170, page.Screen.content!.Rect.Height, 3);

        // Without the 60 high block the third one moves up to -40, and the content shrinks to 40 +
        // 20 + 50 = 110. The inactive block stays in the list that is passed in.
        blocks[1].Owner.SetActive(false);
        page.Screen.organizePosytionAndContentHeight(blocks);
        Assert.Equal(-40, blocks[2].getLocalPosition().Y, 3);
        Assert.Equal(110, page.Screen.content.Rect.Height, 3);
    }

    [Fact]
    public void A_new_window_width_restacks_the_page_in_the_next_frame_without_a_refresh_event()
    {
        var wrapped = string.Join(" ", Enumerable.Repeat("A sentence long enough to wrap in a narrow window.", 8));
        page.Show(Text("a", wrapped), Text("b", "After"));
        var a = page.Block<QuestionText>("a");
        var b = page.Block<QuestionText>("b");
        var narrow = a.getRectHeight();
        int refreshes = 0;
        // Counts refresh events, so the final zero shows that the new stacking came from the frame
        // step and not from a published refresh.
        Messenger.AddListener(QuestionScreenBehaviour.EVENT_REFRESH_VIEW, () => refreshes++);

        // The wider canvas lets the long text wrap into fewer lines. Block a therefore gets
        // shorter, and b must move up to sit directly below it.
        app.Scene.CanvasSize = new Vector2(1422, 800);
        app.Step();

        Assert.True(a.getRectHeight() < narrow);
        Assert.Equal(-a.getRectHeight(), b.getLocalPosition().Y, 3);
        Assert.Equal(a.getRectHeight() + b.getRectHeight() + QuestionScreenBehaviour.CONTENT_BOTTOM_MARGIN, page.Screen.content!.Rect.Height, 3);
        // activeContentHeight is the height of the blocks alone, while the content's rect also
        // includes the bottom margin.
        Assert.Equal(a.getRectHeight() + b.getRectHeight(), page.Screen.activeContentHeight, 3);
        Assert.Equal(0, refreshes);
    }

    [Fact]
    public void Entries_follow_the_array_and_a_type_in_other_letter_case_is_skipped()
    {
        // The order values contradict the array on purpose: "2" comes before "1", and the result
        // still starts with b. The type "Text" differs from "text" only by its capital, and that
        // entry gets no block.
        page.Show(Text("b", "second", order: "2"), Text("c", "skipped", type: "Text"), Text("a", "first", order: "1"));
        Assert.Equal(["b", "a"], page.Screen.activeQuestionComponents.Select(c => c.id));
        Assert.Equal(["questionText(Clone)_b", "questionText(Clone)_a"], page.Screen.content!.Children.Select(c => c.Name));
        var first = page.Block<QuestionText>("b");
        Assert.Equal(-first.getRectHeight(), page.Block<QuestionText>("a").getLocalPosition().Y, 3);
    }

    /// <summary>
    /// Both seeMore entries get a block, but only s2 has its ids resolved to components; the two
    /// lists of s1 stay empty.
    /// </summary>
    [Fact]
    public void Only_the_last_seeMore_entry_receives_its_lists()
    {
        page.Show(Text("a", "A"), Text("b", "B"),
            SeeMore("s1", ["a"], ["b"]), SeeMore("s2", ["b"], ["a"]));
        var s1 = page.Block<QuestionShowAllOrResumeData>("s1");
        var s2 = page.Block<QuestionShowAllOrResumeData>("s2");
        Assert.Empty(s1.componentsListForShowAllContent);
        Assert.Empty(s1.componentsListForShowResumedContent);
        Assert.Equal(["b"], s2.componentsListForShowAllContent.Select(c => c.id));
        Assert.Equal(["a"], s2.componentsListForShowResumedContent.Select(c => c.id));
        Assert.Equal("questionShowAllOrResume(Clone)_s2", s2.Owner.Name);
    }

    [Fact]
    public void Favourite_buttons_follow_the_record_and_swap_before_publishing_once()
    {
        page.Show(Text("a", "A"));
        Assert.True(page.Screen.bFavorite!.Owner.ActiveSelf);
        Assert.False(page.Screen.bUnfavorite!.Owner.ActiveSelf);

        var published = new List<string>();
        Messenger<string>.AddListener(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, id =>
        {
            // These assertions run inside the event, so they hold only if the buttons were swapped
            // before publishing. The check on the published list afterwards proves that the
            // listener ran, and ran once.
            published.Add(id);
            Assert.False(page.Screen.bFavorite.Owner.ActiveSelf);
            Assert.True(page.Screen.bUnfavorite.Owner.ActiveSelf);
        });
        app.Click(page.Screen.bFavorite.Owner);
        Assert.Equal(["q1"], published);
        Assert.True(QuestionsDataManager.Instance!.getActiveLocalUserQuestionById("q1")!.favorite);

        // Hiding and showing the window makes it set its buttons again, now from the stored
        // favourite flag.
        page.Window.SetActive(false);
        page.Window.SetActive(true);
        Assert.False(page.Screen.bFavorite.Owner.ActiveSelf);
        Assert.True(page.Screen.bUnfavorite.Owner.ActiveSelf);
    }

    [Fact]
    public void A_question_not_in_the_users_list_offers_favourite_whatever_the_last_page_showed()
    {
        // Marking q1 first leaves the unfavourite button visible, so the next page has a state it
        // must undo.
        page.Show(Text("a", "A"));
        app.Click(page.Screen.bFavorite!.Owner);
        Assert.True(page.Screen.bUnfavorite!.Owner.ActiveSelf);
        Assert.Null(QuestionsDataManager.Instance!.getActiveLocalUserQuestionById("unlisted"));

        // No user record exists for this id, which the null check above confirms. The window must
        // treat that as not favourite rather than keep the buttons of q1.
        page.Screen.showQuestion(new QuestionData { id = "unlisted" });

        Assert.True(page.Screen.bFavorite.Owner.ActiveSelf);
        Assert.False(page.Screen.bUnfavorite.Owner.ActiveSelf);
    }

    [Fact]
    public void Unfavourite_publishes_only_the_unfavourite_event_once_and_swaps_the_buttons()
    {
        page.Show(Text("a", "A"));
        app.Click(page.Screen.bFavorite!.Owner);
        // The listeners are added after the first click, so marking the favourite as preparation
        // is not counted.
        var favourites = new List<string>();
        var unfavourites = new List<string>();
        Messenger<string>.AddListener(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, favourites.Add);
        Messenger<string>.AddListener(QuestionsDataManager.EVENT_USER_UNFAVORITE_QUESTION, unfavourites.Add);

        app.Click(page.Screen.bUnfavorite!.Owner);

        Assert.Equal(["q1"], unfavourites);
        Assert.Empty(favourites);
        Assert.False(QuestionsDataManager.Instance!.getActiveLocalUserQuestionById("q1")!.favorite);
        Assert.True(page.Screen.bFavorite.Owner.ActiveSelf);
        Assert.False(page.Screen.bUnfavorite.Owner.ActiveSelf);
    }

    [Fact]
    public void Showing_again_rebuilds_the_page_from_new_clones()
    {
        page.Show(Text("a", "A"), Text("b", "B"));
        // Copied to a list of its own, because the old blocks are still needed for comparison once
        // the content has been emptied.
        var before = page.Screen.content!.Children.ToList();
        page.Window.SetActive(false);
        Assert.Empty(page.Screen.content.Children);
        page.Window.SetActive(true);
        app.Step();
        var after = page.Screen.content.Children;
        Assert.Equal(2, after.Count);
        // Hiding must destroy the old blocks, not just detach them, and none of them may come back
        // among the new ones.
        Assert.All(before, o => Assert.True(o.IsDestroyed));
        Assert.All(after, o => Assert.DoesNotContain(o, before));
    }

    [Fact]
    public void Close_asks_for_the_exit_confirmation()
    {
        page.Show();
        int confirms = 0;
        Messenger.AddListener(AppManager.EVENT_SHOW_CONFIRM_EXIT, () => confirms++);
        app.Click(page.Screen.bBClose!.Owner);
        Assert.Equal(1, confirms);
    }

    [Theory]
    [InlineData("Causes of the First World War", "World History", "88", "World History · page 88")]
    [InlineData("Causes", "", "88", "Page 88")]
    [InlineData("Causes", "World History", "", "World History")]
    [InlineData("", "", "", "")]
    [InlineData("\\u0007Causes\\tof the\\nWar\\u001b[2J", "World\\rHistory", "8\\u00008", "World History · page 88", "Causes of the War[2J")]
    [InlineData("\\u0001\\u0002", "", "", "", "")]
    public void The_header_shows_the_questions_title_and_its_book_and_page(string title, string book, string pageNumber, string bookAndPage, string? shown = null)
    {
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"c\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"q1\",\"title\":\"" + title
            + "\",\"book\":\"" + book + "\",\"page\":\"" + pageNumber + "\",\"components\":[]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("q1");
        page.Window.SetActive(true);
        app.Scene.Step(AppHarness.Frame);

        // Rows without an expected title show theirs unchanged. The row made only of control
        // characters passes an empty string, so it expects the same fallback title as a question
        // with no title.
        shown ??= title;
        Assert.Equal(shown.Length > 0 ? shown : QuestionScreenBehaviour.TITLE_WITHOUT_QUESTION, page.Screen.tTitle!.Text);
        Assert.Equal(bookAndPage, page.Screen.tBookAndPage!.Text);
        // An empty book and page line must be hidden, not just blank.
        Assert.Equal(bookAndPage.Length > 0, page.Screen.tBookAndPage.Owner.ActiveInHierarchy);
    }
}
