/*
 * Searches small catalogues for a text and compares the ids found with those expected. Tests that
 * go through the manager mount a document, pass a list of bare records and get back those whose
 * question matches, in the order given. Others look at one question or block directly, and the
 * last compares the kept index with the direct match on random strings. Tests may change the
 * current culture, which Dispose puts back.
 */
using System.Globalization;
using CsCheck;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

public sealed class QuestionSearchTests : IDisposable
{
    private readonly AppHarness app = new();
    /// <summary>
    /// Read when the instance is made, before a test sets its own.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        app.Dispose();
    }

    /// <summary>
    /// Only the id is set: the text searched comes from the mounted catalogue, not from the record.
    /// </summary>
    private static LocalUserQuestionData[] Records(params string[] ids) =>
        ids.Select(id => new LocalUserQuestionData { id = id }).ToArray();

    [Theory]
    [InlineData("ÁLGEBRA", "12")]
    [InlineData("algebra", "")]
    [InlineData("x² = 4", "12")]
    [InlineData("<b>", "12")]
    [InlineData("video", "30")]
    [InlineData("lesson one", "30")]
    [InlineData("more ", "30")]
    [InlineData("ghana by", "31")]
    [InlineData("a b", "31")]
    [InlineData("thermometer", "")]
    [InlineData("calorimetry", "")]
    [InlineData("entropy", "")]
    [InlineData("", "12,30,31,32")]
    [InlineData("WAVES", "30")]
    public void Search_finds_titles_and_searchable_blocks_in_input_order(string text, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var manager = app.ManagerWith(TestCatalogue.Document);
        // 404 is not in the catalogue and 33 matches nothing here, not even the empty text, so
        // neither comes back.
        var records = Records("12", "404", "30", "31", "32", "33");

        var found = manager.searchTextOnActiveQuestionList(records, text);

        Assert.Equal(expected, string.Join(",", found.Select(r => r.id)));
        Assert.All(found, r => Assert.Contains(r, records));
    }

    /// <summary>
    /// A question without a title whose only block has no searchable text, one whose word is in its second
    /// paragraph, and one whose grouped links hide a word in an address.
    /// </summary>
    private const string MoreBlocks = """
        {"categories":[{"id":"1","name":"Year 1","disciplines":[{"id":"mat","name":"Mathematics","questions":[
          {"id":"40","components":[{"id":"i","type":"image","imageProprieties":{"url":"https://example.org/a.png"}}]},
          {"id":"41","title":"Two paragraphs","components":[
            {"id":"p1","type":"text","textProprieties":{"text":"The first paragraph."}},
            {"id":"p2","type":"text","textProprieties":{"text":"The quantum is in the second."}}]},
          {"id":"42","title":"Grouped","components":[
            {"id":"g","type":"multipleExternalLinks","multipleExternalLinksProprieties":{"title":"Heading","subtitle":"","groupItens":[
              {"title":"Films","ïtens":[{"url":"https://example.org/secretword","title":"Clip","subtitle":"short","icon":"video"}]},
              {"title":"Notes","ïtens":[]}]}}]}
        ]}]}]}
        """;

    /// <summary>
    /// The two spaces between heading and films are needed: the subtitle between them is empty but
    /// keeps its place in the sentence. The word secretword stands only in an address and must not
    /// be found.
    /// </summary>
    [Theory]
    [InlineData("quantum", "41")]
    [InlineData("secretword", "")]
    [InlineData("heading  films", "42")]
    [InlineData("films clip short notes", "42")]
    [InlineData("", "40,41,42")]
    public void Every_block_is_searched_and_grouped_links_as_one_sentence_without_addresses(string text, string expected)
    {
        var manager = app.ManagerWith(MoreBlocks);

        var found = manager.searchTextOnActiveQuestionList(Records("40", "41", "42"), text);

        Assert.Equal(expected, string.Join(",", found.Select(r => r.id)));
    }

    [Theory]
    [InlineData("Δ = b²", true)]
    [InlineData("b² − 4ac", true)]
    [InlineData(@"\Delta", true)]
    [InlineData("√Δ/2a", true)]
    [InlineData("m/s", true)]
    [InlineData("10⁻²", true)]
    [InlineData("frac{", true)]
    [InlineData("Δ = c", false)]
    public void A_formula_is_found_as_the_text_it_reads_and_as_its_source(string text, bool found)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The first formula reads as Δ = b² − 4ac, the fraction as √Δ/2a and the power as 10⁻²;
        // \Delta and frac{ can match only the source.
        var catalogue = CatalogueBuilder.OneQuestion(
            CatalogueBuilder.Text("a", @"The discriminant is <math>\Delta = b^2 - 4ac</math>, and <math>x = \frac{\sqrt{\Delta}}{2a}</math>."),
            CatalogueBuilder.Text("b", @"<math>v = 2\ \text{m/s}</math> and <math>10^{-2}</math>"));
        var manager = app.ManagerWith(catalogue.ToJson());

        var hits = manager.searchTextOnActiveQuestionList(Records("q1"), text);

        Assert.Equal(found, hits.Length == 1);
    }

    [Fact]
    public void Nothing_is_found_without_a_catalogue()
    {
        // An empty text matches mounted questions, but here none are mounted.
        Assert.Empty(app.Manager.searchTextOnActiveQuestionList(Records("12"), ""));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    [InlineData("")]
    public void Letter_case_is_ignored_alike_whatever_the_machines_culture(string cultureName)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        var question = new QuestionData { title = "istanbul", components = [new ComponentData { type = "text", textProprieties = new TextProprietiesData { text = "INTEGRAL" } }] };
        var manager = app.ManagerWith(TestCatalogue.Document.Replace("\"title\":\"Álgebra\"", "\"title\":\"Istanbul\""));

        Assert.True(manager.thereIsTextOnComponents(question, "ISTANBUL"));
        Assert.True(manager.thereIsTextOnComponents(question, "integral"));
        // Dotless ı is a letter of its own and not another case of i.
        Assert.False(manager.thereIsTextOnComponents(question, "ıstanbul"));
        Assert.Equal(["12"], manager.searchTextOnActiveQuestionList(Records("12", "31"), "istanbul").Select(r => r.id));
    }

    [Fact]
    public void Grouped_links_sentence_joins_headings_titles_and_subtitles_with_single_spaces()
    {
        var block = new MultipleExternalLinksProprietiesData
        {
            title = "T",
            groupItens =
            [
                new MultipleExternalLinksGroupData { title = "G1", ïtens = [new ExternalLinkProprietiesData { title = "a", subtitle = "b", url = "u" }] },
                new MultipleExternalLinksGroupData { title = "G2" },
            ],
        };

        // T, the unset subtitle between two spaces, then G1 with its link's a and b, then G2,
        // which has no links; the address u is left out.
        Assert.Equal("T  G1 a b G2", app.Manager.createTextSentenceToSearch(block));
    }
    /// <summary>
    /// Letters whose case changes are special, such as the Turkish i, ß and the final sigma.
    /// Characters are drawn one UTF-16 unit at a time, so the halves of the two surrogate pairs can
    /// come alone or in the wrong order.
    /// </summary>
    private static readonly Gen<string> SearchText = Gen.String[Gen.Char["aAıİiIßẞ Σσς😀\uD801\uDC00Ωω"], 0, 8];

    [Fact]
    public void The_kept_lower_cased_index_finds_exactly_what_the_direct_match_finds()
    {
        Gen.Select(SearchText, SearchText, SearchText, SearchText).Sample((title, text, link, needle) =>
        {
            // Made anew for each sample, so nothing kept for an earlier question can answer. The
            // title stands in the link too, which gives the same text two places.
            var question = new QuestionData
            {
                title = title,
                components =
                [
                    new ComponentData { type = QuestionsDataManager.COMPONENT_TYPE_TEXT, textProprieties = new() { text = text } },
                    new ComponentData { type = QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK, externalLinkProprieties = new() { title = link, subtitle = title } },
                ],
            };
            var matcher = new TextMatcher(needle, CultureInfo.InvariantCulture);
            // Either answer will do as long as both agree; a false makes the sample fail.
            return QuestionSearch.ContainsIndexed(question, matcher) == QuestionSearch.Contains(question, matcher);
        }, iter: 5000, threads: 1); // the direct match reuses one buffer: main thread only
    }
}
