/*
 * Measures link cards on a laid-out page by their bounds, heights and wrapped lines. Grouped cards
 * come from one shared page with two groups and three links; single cards come from a page with a
 * bare card and one with a long subtitle. Both pages are stepped two frames before anything is
 * measured. Most checks compare one card with another or allow a range, so small changes of style
 * need not break them.
 */
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.Tests.layout;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>
/// Link cards read as cards: space between them, a group's heading unlike its subheadings, the single card with
/// its icon and its text at the left like the grouped rows, no empty lower half without a subtitle, and
/// subtitles that wrap to two lines before they end in "…".
/// </summary>
public sealed class LinkCardsTests : IDisposable
{
    /// <summary>
    /// Has to overflow two lines at the card's width. A shorter text might fit, and the checks for
    /// a closing ellipsis would then fail.
    /// </summary>
    private const string LongSubtitle = "A worked solution filmed in class, step by step, with the board, the questions students asked and a short quiz at the end";

    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public LinkCardsTests() => page = new(app);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The order of the links matters to callers, which pick rows by index: 0 has a short subtitle,
    /// 1 has none and 2 has the long one.
    /// </summary>
    private QuestionMultiplesExternalLinksComponent Groups()
    {
        page.Show(LinkGroups("g", "Study further", "Chosen for you",
            LinkGroup("Watch", LinkItem("https://example.org/1", "Video lesson", "Ten minutes"), LinkItem("https://example.org/2", "Revision class")),
            LinkGroup("Read", LinkItem("https://example.org/3", "Summary sheet", LongSubtitle))));
        app.Step(2);
        return page.Block<QuestionMultiplesExternalLinksComponent>("g");
    }

    /// <summary>
    /// Subheadings share the container with the cards, so rows are told apart by the start of their
    /// name, and inactive children are skipped.
    /// </summary>
    private static List<UIObject> Rows(QuestionMultiplesExternalLinksComponent block) =>
        block.container!.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("item", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Grouped_cards_have_space_between_them_and_a_heading_unlike_its_subheadings()
    {
        var block = Groups();
        var rows = Rows(block);
        Assert.Equal(3, rows.Count);
        var faces = rows.Select(r => LayoutCheck.Bounds(r.FindChild("card")!)).ToList();
        // Y grows upwards, so the gap is the bottom of the upper card minus the top of the lower
        // one. Bottom 100 and top 92 give 8, which passes; 5 would not. The card faces are
        // measured, not the rows around them.
        Assert.True(faces[0].Min.Y - faces[1].Max.Y >= 6, $"cards {faces[0].Min.Y - faces[1].Max.Y} apart");

        var heading = block.tTitle!;
        // Children without a label give null here, which the pattern skips on the way to the
        // subheading.
        var subheading = block.container!.Children.Select(c => c.GetComponent<Label>()).First(l => l is { Text: "Watch" })!;
        Assert.True(heading.FontSize != subheading.FontSize || heading.Color != subheading.Color);
        Assert.True(heading.FontSize > subheading.FontSize);
    }

    [Fact]
    public void A_grouped_card_without_a_subtitle_has_no_empty_lower_half_and_a_long_subtitle_wraps_to_two_lines()
    {
        var block = Groups();
        var rows = Rows(block);
        var (withSubtitle, without, longOne) = (rows[0], rows[1], rows[2]);
        Assert.True(without.Rect.Height < withSubtitle.Rect.Height, $"{without.Rect.Height} against {withSubtitle.Rect.Height}");
        var title = without.FindDescendant("title")!;
        var (rowMin, _) = LayoutCheck.Bounds(without.FindChild("card")!);
        // A title without height would make the next measurement meaningless, so it is ruled out
        // first.
        Assert.True(LayoutCheck.Bounds(title).Max.Y - LayoutCheck.Bounds(title).Min.Y > 0);
        // The space below the title is at most 24, and at least 0 so that the title does not hang
        // out of the card.
        Assert.InRange(LayoutCheck.Bounds(title).Min.Y - rowMin.Y, 0, 24);

        var subtitle = longOne.FindDescendant(QuestionMultiplesExternalLinksComponent.ITEM_SUBTITLE_NAME)!.GetComponent<Label>()!;
        // Exactly two lines with an ellipsis at the end mean the text was allowed to wrap once and
        // was then cut, not squeezed into one line or grown to a third.
        Assert.Equal(2, subtitle.CurrentLayout.Lines.Length);
        Assert.EndsWith("…", subtitle.ShownText);
        Assert.Empty(LayoutCheck.Faults(block.Owner));
    }

    [Fact]
    public void The_single_card_aligns_left_with_its_icon_and_grows_only_for_a_subtitle()
    {
        // Both cards have the same title and icon, so a difference in height comes from the
        // subtitle.
        page.Show(Link("a", "https://example.org/v", "Watch the lesson", "", "video"), Link("b", "https://example.org/w", "Watch the lesson", LongSubtitle, "video"));
        app.Step(2);
        var (bare, full) = (page.Block<QuestionExternalLinksComponent>("a"), page.Block<QuestionExternalLinksComponent>("b"));

        Assert.True(bare.bGoToVideo!.ActiveSelf);
        Assert.Equal(Platform.SceneGraph.TextAlignment.MiddleLeftGlyphs, bare.tTitle!.Alignment);
        // The text starts right of the icon, as in a grouped row.
        Assert.True(LayoutCheck.Bounds(bare.tTitle.Owner).Min.X >= LayoutCheck.Bounds(bare.bGoToVideo).Max.X);
        Assert.True(bare.getRectHeight() < full.getRectHeight());
        Assert.True(bare.getRectHeight() <= 80, $"a card without subtitle takes {bare.getRectHeight()}");
        // The failure message lists the label's wrapping settings, width and shown text, which
        // tell a wrong setting from a text that simply fitted.
        Assert.True(full.tSubtitle!.CurrentLayout.Lines.Length == 2, $"{full.tSubtitle.MaxLines} {full.tSubtitle.RichText} {full.tSubtitle.Wrap} {full.tSubtitle.Rect.Width} [{full.tSubtitle.ShownText}]");
        Assert.EndsWith("…", full.tSubtitle.ShownText);
        Assert.Empty(LayoutCheck.Faults(bare.Owner));
        Assert.Empty(LayoutCheck.Faults(full.Owner));
    }
}
