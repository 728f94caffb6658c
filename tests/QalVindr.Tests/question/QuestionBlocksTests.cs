/*
 * Checks the text, link, grouped link and show-all blocks of a question page, by building small
 * pages from catalogue data and reading the resulting objects. A test passes its blocks to
 * page.Show, fetches one by id with page.Block, then compares its state, its getRectHeight and the
 * position of the block after it. Blocks stack downwards from 0 with Y growing upwards, so a
 * block's position is minus the heights of the visible ones above it. Clicks and hovers go through
 * the harness, whose Opener lists the addresses opened.
 */
using QalVindr.catalogue;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell.kit;
using QalVindr.Tests.catalogue;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

public sealed class QuestionBlocksTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public QuestionBlocksTests() => page = new(app);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Only the exact lower-case words "right" and "left" move the text; an empty or differently
    /// cased value falls back to the centre, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData("right", TextAlignment.MiddleRightGlyphs)]
    [InlineData("left", TextAlignment.MiddleLeftGlyphs)]
    [InlineData("center", TextAlignment.MiddleCenterGlyphs)]
    [InlineData("", TextAlignment.MiddleCenterGlyphs)]
    [InlineData("RIGHT", TextAlignment.MiddleCenterGlyphs)]
    public void Text_alignment(string align, TextAlignment expected)
    {
        page.Show(Text("a", "Hello", align));
        Assert.Equal(expected, page.Block<QuestionText>("a").Owner.GetComponent<Label>()!.Alignment);
    }

    [Fact]
    public void A_wrapped_text_reports_all_its_lines_and_the_next_block_starts_below_them()
    {
        // Forty words of eight letters make 359 characters with their spaces, far more than one
        // line of the column holds.
        var words = string.Join(" ", Enumerable.Repeat("solution", 40));
        page.Show(Text("long", words), Text("next", "x"));
        var text = page.Block<QuestionText>("long");
        var label = text.Owner.GetComponent<Label>()!;
        Assert.True(label.CurrentLayout.Lines.Length >= 4);
        Assert.Equal(label.PreferredHeight, text.getRectHeight(), 3);
        // The next block starts at minus the first one's height, so a height that counted only one
        // line would make the two overlap.
        Assert.Equal(-text.getRectHeight(), page.Block<QuestionText>("next").getLocalPosition().Y, 3);
        Assert.True(label.RichText);
    }

    private QuestionExternalLinksComponent Link(string subtitle, string icon)
    {
        // The class name is needed here: this method hides the builder's Link, which the static
        // import would otherwise supply.
        page.Show(CatalogueBuilder.Link("l", "https://example.org/v", "Watch", subtitle, icon));
        return page.Block<QuestionExternalLinksComponent>("l");
    }

    /// <summary>
    /// The value is compared as it stands, not trimmed: one space counts as no subtitle, while two
    /// spaces are shown.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("  ", true)]
    [InlineData("A talk", true)]
    public void Link_subtitle_is_hidden_only_when_empty_or_one_space(string subtitle, bool shown)
    {
        var link = Link(subtitle, "link");
        Assert.Equal(shown, link.tSubtitle!.Owner.ActiveSelf);
        Assert.Equal(link.Rect.Height, link.getRectHeight());
    }

    /// <summary>
    /// Icon names match by exact letter case, and a name that matches none leaves all three icons
    /// hidden without falling back to the plain link.
    /// </summary>
    [Theory]
    [InlineData("video", true, false, false)]
    [InlineData("store", false, true, false)]
    [InlineData("link", false, false, true)]
    [InlineData("Video", false, false, false)]
    [InlineData("", false, false, false)]
    public void Link_icon(string icon, bool video, bool store, bool link)
    {
        var block = Link("", icon);
        Assert.Equal([video, store, link], new[] { block.bGoToVideo!.ActiveSelf, block.bGoToStore!.ActiveSelf, block.bGoToLink!.ActiveSelf });
    }

    [Fact]
    public void A_link_drawn_twice_opens_once_per_tap()
    {
        var link = Link("", "video");
        // Show has drawn the block once already. A second draw that added another click handler
        // would open the address twice on one tap.
        link.drawComponent();
        app.Click(link.bOpenLink!.Owner);
        Assert.Equal(["https://example.org/v"], app.Opener.Opened);
    }

    [Fact]
    public void Hovering_a_link_shows_its_address_in_the_tip()
    {
        var link = Link("", "video");
        app.Step();
        var tip = page.Window.GetComponent<LinkAddressTip>()!.AddressLabel!;
        app.Host.MoveTo(link.bOpenLink!.Owner);
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal("https://example.org/v", tip.Text);
        // A point near the top of the 800 high canvas, away from the link, so the pointer leaves
        // it and the tip must hide.
        app.Host.MoveTo(new System.Numerics.Vector2(225, 790));
        Assert.False(tip.Owner.ActiveSelf);
    }

    /// <summary>
    /// Holds the edge cases together: a group with no title, links without subtitles, and "Audio"
    /// with a capital, which must not match the audio icon.
    /// </summary>
    private static readonly ComponentData Groups = LinkGroups("m", "Further reading", "",
        LinkGroup("Videos", LinkItem("https://a/1", "One", icon: "video"), LinkItem("https://a/2", "Two", icon: "audio"), LinkItem("https://a/3", "Three", icon: "Audio")),
        LinkGroup("", LinkItem("https://b/1", "Four", icon: "music")));

    [Fact]
    public void Grouped_links_measure_titles_rows_and_spacers_and_keep_only_each_groups_last_separator()
    {
        page.Show(Groups);
        var block = page.Block<QuestionMultiplesExternalLinksComponent>("m");
        var container = block.container!;
        var names = container.Children.Select(c => c.Name).ToArray();
        // The second group has an empty title and so gets no title object, but both groups end
        // with a spacer.
        Assert.Equal(["tTitle(Clone)", "item(Clone)", "item(Clone)", "item(Clone)", "spacer(Clone)", "item(Clone)", "spacer(Clone)"], names);

        var rows = container.Children.Where(c => c.Name == "item(Clone)").ToList();
        // Rows one to three belong to the first group and row four to the second, so the third and
        // fourth rows are the last of their groups and keep their line.
        Assert.Equal([false, false, true, true], rows.Select(r => r.FindDescendant("lineBottom")!.ActiveSelf));

        // The height is added up by hand: the block's title, the one group title, then for each
        // row its first label's preferred height plus the row's own height, then the spacers. The
        // hidden subtitle adds nothing.
        float expected = block.tTitle!.PreferredHeight + container.Children[0].GetComponent<Label>()!.PreferredHeight;
        foreach (var row in rows)
            expected += row.GetComponentInChildren<Label>(true)!.PreferredHeight + row.Rect.Height;
        expected += container.Children.Where(c => c.Name == "spacer(Clone)").Sum(s => s.Rect.Height);
        Assert.Equal(expected, block.getRectHeight(), 3);
        Assert.False(block.tSubtitle!.Owner.ActiveSelf);

        // The flags come in the order link, music, video, audio, so a lone true at the end means
        // the audio icon.
        static bool[] Icons(QalVindr.Platform.SceneGraph.UIObject row) =>
            new[] { "link", "music", "video", "audio" }.Select(n => row.FindDescendant(n)!.ActiveSelf).ToArray();
        Assert.Equal([false, false, false, true], Icons(rows[1]));
        Assert.Equal([false, false, false, false], Icons(rows[2]));

        app.Click(rows[1]);
        Assert.Equal(["https://a/2"], app.Opener.Opened);
    }

    [Fact]
    public void Grouped_link_rows_stack_in_order_inside_the_column_show_their_subtitles_and_answer_the_pointer()
    {
        page.Show(LinkGroups("m", "Study further", "",
            LinkGroup("Watch", LinkItem("https://a/1", "One", "First talk", "video"), LinkItem("https://a/2", "Two", "", "link")),
            LinkGroup("Listen", LinkItem("https://b/1", "Three", "Podcast", "audio"))));
        app.Scene.Step(AppHarness.Frame);
        var block = page.Block<QuestionMultiplesExternalLinksComponent>("m");
        var shown = block.container!.Children.Where(c => c.ActiveSelf).ToList();
        // A row's first label is its title, and a spacer has no label, so it reads as an empty
        // string; the list therefore shows order and grouping at once.
        Assert.Equal(["Watch", "One", "Two", "", "Listen", "Three", ""], shown.Select(c => c.GetComponentInChildren<Label>()?.Text ?? ""));
        var tops = shown.Select(c => Top(c)).ToList();
        // Y grows upwards, so tops that already stand in descending order mean that the rows run
        // down the page as listed.
        Assert.Equal(tops.OrderByDescending(t => t), tops);
        var column = page.Screen.content!;
        var (columnMin, columnMax) = QalVindr.Tests.layout.LayoutCheck.Bounds(column);
        foreach (var o in shown)
        {
            var (min, max) = QalVindr.Tests.layout.LayoutCheck.Bounds(o);
            Assert.True(min.X >= columnMin.X - 0.5f && max.X <= columnMax.X + 0.5f, $"{o.Name} spans {min.X}..{max.X} outside the column {columnMin.X}..{columnMax.X}");
        }
        var rows = shown.Where(c => c.Name == "item(Clone)").ToList();
        // A hidden subtitle is read as empty here, whatever text its label may still hold.
        Assert.Equal(["First talk", "", "Podcast"], rows.Select(r => r.FindDescendant(QuestionMultiplesExternalLinksComponent.ITEM_SUBTITLE_NAME)!.ActiveSelf
            ? r.FindDescendant(QuestionMultiplesExternalLinksComponent.ITEM_SUBTITLE_NAME)!.GetComponent<Label>()!.Text : ""));

        var tip = page.Window.GetComponent<LinkAddressTip>()!.AddressLabel!;
        app.Scene.Input.Enqueue(QalVindr.Platform.Input.InputEvent.Move(QalVindr.Platform.Hosting.HeadlessHost.CenterOf(rows[2])));
        app.Scene.Step(AppHarness.Frame);
        Assert.True(tip.Owner.ActiveInHierarchy);
        Assert.Equal("https://b/1", tip.Text);

        app.Click(rows[1]);
        Assert.Equal(["https://a/2"], app.Opener.Opened);
    }

    private static float Top(QalVindr.Platform.SceneGraph.UIObject o) => QalVindr.Tests.layout.LayoutCheck.Bounds(o).Max.Y;

    [Fact]
    public void Summary_and_complete_modes_swap_their_components_and_each_press_refreshes_once()
    {
        // SeeMore takes the ids for the complete mode first and those for the summary second.
        // Block "a" is in neither list, so it is visible in both modes, and the page opens in
        // summary.
        page.Show(Text("a", "A"), Text("b", "B"), Text("c", "C"),
            Text("d", "D"), SeeMore("s", ["c", "d"], ["b"]));
        string[] Visible() => page.Screen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf).Select(c => c.id).ToArray();
        var s = page.Block<QuestionShowAllOrResumeData>("s");
        Assert.Equal(["a", "b", "s"], Visible());

        int refreshes = 0;
        // Added after Show, so that only refreshes caused by the presses are counted.
        QalVindr.shell.bus.Messenger.AddListener(QuestionScreenBehaviour.EVENT_REFRESH_VIEW, () => refreshes++);
        app.Click(s.bShowAllContent!.Owner);
        Assert.Equal(["a", "c", "d", "s"], Visible());
        Assert.Equal(1, refreshes);
        float a = page.Block<QuestionText>("a").getRectHeight();
        // With "b" hidden, "c" must follow "a" directly: a hidden block takes no room.
        Assert.Equal(-a, page.Block<QuestionText>("c").getLocalPosition().Y, 3);

        app.Click(s.bResumeContent!.Owner);
        Assert.Equal(["a", "b", "s"], Visible());
        Assert.Equal(2, refreshes);
        Assert.True(s.bShowAllContent.Owner.ActiveSelf);
        Assert.False(s.bResumeContent.Owner.ActiveSelf);
    }

    [Fact]
    public void A_component_in_both_lists_stays_visible_in_both_modes()
    {
        page.Show(Text("a", "A"), Text("b", "B"), Text("c", "C"),
            SeeMore("s", ["b", "c"], ["a", "b"]));
        string[] Visible() => page.Screen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf).Select(c => c.id).ToArray();
        var s = page.Block<QuestionShowAllOrResumeData>("s");
        Assert.Equal(["a", "b", "s"], Visible());

        app.Click(s.bShowAllContent!.Owner);
        // "b" stays because it is in the list being shown, although it is also in the one being
        // left; "a" is only in the summary and goes.
        Assert.Equal(["b", "c", "s"], Visible());
        var b = page.Block<QuestionText>("b");
        // With "a" gone "b" is the first visible block, so it moves up to the top of the page.
        Assert.Equal(0, b.getLocalPosition().Y, 3);
        Assert.Equal(-b.getRectHeight(), page.Block<QuestionText>("c").getLocalPosition().Y, 3);

        app.Click(s.bResumeContent!.Owner);
        Assert.Equal(["a", "b", "s"], Visible());
    }

    [Fact]
    public void Ids_of_the_mode_lists_match_blocks_only_with_the_same_letter_case()
    {
        // "C" and "D" name no block of the page: "c" and "d" are in neither list and stay visible in both modes.
        page.Show(Text("a", "A"), Text("b", "B"), Text("c", "C"),
            Text("d", "D"), SeeMore("s", ["C", "b"], ["D", "a"]));
        string[] Visible() => page.Screen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf).Select(c => c.id).ToArray();
        var s = page.Block<QuestionShowAllOrResumeData>("s");
        Assert.Equal(["a", "c", "d", "s"], Visible());

        app.Click(s.bShowAllContent!.Owner);
        // The lists still work for the ids that match: "a" and "b" change places while "c" and "d"
        // stay.
        Assert.Equal(["b", "c", "d", "s"], Visible());
    }

    [Fact]
    public void Blocks_whose_ids_differ_only_in_letter_case_both_enter_a_mode_list()
    {
        // The ids "x" and "X" must count as two blocks; a lookup that ignored case would merge
        // them and leave one out of the mode.
        page.Show(Text("a", "A"), Text("x", "lower"), Text("X", "upper"), SeeMore("s", ["x", "X"], ["a"]));
        string[] Visible() => page.Screen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf).Select(c => c.id).ToArray();
        var s = page.Block<QuestionShowAllOrResumeData>("s");
        Assert.Equal(["a", "s"], Visible());

        app.Click(s.bShowAllContent!.Owner);
        Assert.Equal(["x", "X", "s"], Visible());
    }
}
