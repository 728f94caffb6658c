/*
 * Checks that the page, the catalogue check and the search treat block types alike, as the shared
 * table of kinds defines them. Test entries have the property records of all kinds filled at once,
 * so only the type decides which of them is read. The helpers hand such entries to the check as
 * UTF-8 JSON and to the search as a question, while the page shows them directly. A type outside
 * the table must be skipped by the page, reported by the check and passed over by the search.
 */
using System.Globalization;
using System.Text;
using QalVindr.catalogue;
using QalVindr.question;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>The table of block kinds, as the question page, the catalogue check and the search read it.</summary>
public sealed class BlockKindsTests : IDisposable
{
    /// <summary>
    /// Also part of the picture's address, so a search that read addresses would find the image
    /// entry and fail the test.
    /// </summary>
    private const string Word = "zebra";

    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public BlockKindsTests() => page = new(app);

    public void Dispose() => app.Dispose();

    // An entry of the given type whose every property record is filled, each with the word in its texts.
    private static ComponentData Entry(string id, string type) => new()
    {
        id = id,
        type = type,
        textProprieties = new() { text = Word + " text", align = "left" },
        imageProprieties = new() { url = "http://127.0.0.1:1/" + Word + ".png" },
        seeMoreProprieties = new() { listComponentsToShowAll = [], listComponentsToShowOnResume = [] },
        externalLinkProprieties = LinkItem("https://example.org/" + Word, Word + " link"),
        multipleExternalLinksProprieties = new() { title = Word + " group", subtitle = "", groupItens = [LinkGroup("g", LinkItem("https://example.org/1", "one"))] },
    };

    /// <summary>
    /// Wraps the blocks in one question of one discipline and serialises them, so the path of a
    /// finding starts at $.categories[0].disciplines[0].questions[0].
    /// </summary>
    private static CatalogueCheckResult Check(params ComponentData[] blocks) =>
        CatalogueCheck.Check(Encoding.UTF8.GetBytes(OneDiscipline(Question("q1", "Title", blocks)).ToJson()), fromFile: false);

    private static bool Found(QuestionData question, string text)
    {
        // The invariant culture keeps matching independent of the machine's language settings.
        var matcher = new TextMatcher(text, CultureInfo.InvariantCulture);
        var direct = QuestionSearch.Contains(question, matcher);
        // The direct and the indexed search must agree on every question tried, so each use of
        // this helper also compares the two.
        Assert.Equal(direct, QuestionSearch.ContainsIndexed(question, matcher));
        return direct;
    }

    /// <summary>
    /// Read from the table itself, so a new kind is tested without a change here. The expected list
    /// of types below, and the set of searched types if the kind has text, still have to be
    /// extended by hand.
    /// </summary>
    public static TheoryData<string> Kinds() => [.. BlockKinds.All.Select(k => k.Type)];

    [Fact]
    public void The_table_holds_the_five_types_of_the_data_manager_in_their_order()
    {
        Assert.Equal(
            [
                QuestionsDataManager.COMPONENT_TYPE_TEXT,
                QuestionsDataManager.COMPONENT_TYPE_IMAGE,
                QuestionsDataManager.COMPONENT_TYPE_SEE_MORE,
                QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK,
                QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK,
            ],
            BlockKinds.All.Select(k => k.Type));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_made_by_the_page_passed_by_the_check_and_read_by_the_search(string type)
    {
        page.Show(Entry("b", type), Text("after", "After"));
        var block = Assert.Single(page.Screen.activeQuestionComponents, c => c.id == "b");
        Assert.Equal(type, BlockKinds.Find(type)!.Type);
        Assert.Same(page.Screen.content, block.Owner.Parent);

        // Only findings about the type are ruled out; the check may report other things about an
        // entry filled this way without failing the test.
        Assert.DoesNotContain(Check(Entry("b", type)).Findings, f => f.Path.EndsWith(".type", StringComparison.Ordinal));

        // Texts, links and link groups are searched; pictures and the switch have no text of their own.
        var searched = type is QuestionsDataManager.COMPONENT_TYPE_TEXT or QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK
            or QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK;
        Assert.Equal(searched, Found(Question("q", "Title", Entry("b", type)), Word));
    }

    [Fact]
    public void A_type_of_no_kind_is_left_out_by_the_page_reported_by_the_check_and_not_searched()
    {
        page.Show(Text("before", "Before"), Entry("v", "video"), Text("after", "After"));
        Assert.Equal(["before", "after"], page.Screen.activeQuestionComponents.Select(c => c.id));
        Assert.Equal(2, page.Screen.content!.Children.Count);
        // The second block starts exactly one block height down, so the skipped entry leaves no
        // gap. With a height of 40 it would sit at -40.
        Assert.Equal(-page.Block<QuestionText>("before").getRectHeight(), page.Block<QuestionText>("after").getLocalPosition().Y, 3);

        var finding = Assert.Single(Check(Text("before", "Before"), Entry("v", "video")).Findings);
        // The index counts entries as the catalogue holds them, so the unknown one is
        // components[1] even though the page leaves it out.
        Assert.Equal("$.categories[0].disciplines[0].questions[0].components[1].type", finding.Path);
        Assert.Contains("\"video\" is not one the app shows", finding.Message, StringComparison.Ordinal);
        Assert.Contains("\"multipleExternalLinks\"", finding.Message, StringComparison.Ordinal);

        var question = Question("q", "Title", Text("before", "Before"), Entry("v", "video"));
        // The unknown entry carries the word in its filled records, so a miss shows that none of
        // them is read without a known kind.
        Assert.False(Found(question, Word));
        Assert.True(Found(question, "Before"));
        // Each block gives the search one piece at least; the unknown one an empty piece.
        Assert.Equal(["Title", "Before", ""], QuestionSearch.PiecesOf(question));
    }

    [Fact]
    public void A_switch_lists_only_blocks_of_a_kind_and_a_type_in_other_letter_case_is_no_kind()
    {
        var result = Check(Entry("t", "Text"), Entry("i", "image"), SeeMore("s", ["t", "i"], []));
        Assert.Contains(result.Findings, f => f.Path.EndsWith("components[0].type", StringComparison.Ordinal)
            && f.Message.Contains("did you mean \"text\"", StringComparison.Ordinal));
        // The switch lists "t" and "i". Only index 0 is reported, because "Text" with a capital is
        // no kind while "image" is one.
        var listed = Assert.Single(result.Findings, f => f.Path.Contains("listComponentsToShowAll", StringComparison.Ordinal));
        Assert.EndsWith("listComponentsToShowAll[0]", listed.Path, StringComparison.Ordinal);
        Assert.Null(BlockKinds.Find("Text"));
    }
}
