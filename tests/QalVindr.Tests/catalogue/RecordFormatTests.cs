/*
 * Parses hand-written JSON into the catalogue and user-record types with PlainJson and checks what
 * each field holds afterwards. Most cases go through Read, which throws on refusal; the last two
 * use TryRead, which also hands back an error text and, in one overload, the list of repairs.
 * Together they fix the line between a document that is repaired in place and one that is refused
 * whole. The indexes used on the shared catalogue depend on the order of its entries.
 */
using QalVindr.catalogue;
using QalVindr.Platform.Json;

namespace QalVindr.Tests.catalogue;

public class RecordFormatTests
{
    [Fact]
    public void Catalogue_reads_nested_records_and_the_diaeresis_key_only()
    {
        var list = PlainJson.Read<CategoriesList>(TestCatalogue.Document);

        var physics = list.categories[1].disciplines[0];
        // Question "30", whose link list sits under the key spelled with a diaeresis.
        var groups = physics.questions[1].components[0].multipleExternalLinksProprieties.groupItens;
        Assert.Equal("Lesson one", Assert.Single(Assert.Single(groups).ïtens).title);
        // Question "32" spells the key plain "itens". The group and its title are still read, but
        // the links under that key are not taken over, so the list stays empty.
        var plainI = physics.questions[3].components[2].multipleExternalLinksProprieties.groupItens;
        Assert.Equal("Old", Assert.Single(plainI).title);
        Assert.Empty(plainI[0].ïtens);
        var image = physics.questions[3].components[0].imageProprieties;
        // The picture gives scaleX but no scaleY, so the missing number reads as 0.
        Assert.Equal((0.5f, 0f, "left"), (image.scaleX, image.scaleY, image.align));
    }

    /// <summary>
    /// Assert.Empty throws on null, so these checks demand a real empty list and not merely a
    /// missing one.
    /// </summary>
    [Fact]
    public void Absent_keys_read_as_empty_values_never_null()
    {
        var list = PlainJson.Read<CategoriesList>(TestCatalogue.Document);

        var bare = list.categories[1].disciplines[0].questions[4];
        Assert.Equal(("", ""), (bare.title, bare.categoryId));
        Assert.Empty(bare.components);
        var text = list.categories[0].disciplines[0].questions[0].components[0];
        Assert.Equal("", text.imageProprieties.url);
        Assert.Empty(text.seeMoreProprieties.listComponentsToShowAll);
        Assert.Empty(text.multipleExternalLinksProprieties.groupItens);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"categories":[]}""")]
    public void A_catalogue_without_categories_has_no_questions(string document)
    {
        Assert.Empty(PlainJson.Read<CategoriesList>(document).categories);
    }

    [Fact]
    public void User_record_without_favorite_or_title_reads_as_plain_unmarked()
    {
        var list = PlainJson.Read<LocalUserQuestionDataList>("""{"userQuestionList":[{"id":"4","categoryId":"1"}]}""");

        var record = Assert.Single(list.userQuestionList);
        Assert.Equal(("4", false, "", ""), (record.id, record.favorite, record.title, record.disciplineName));
    }

    /// <summary>
    /// The input puts page before id and adds "extra"; the output follows the fixed key order,
    /// fills absent texts with "" and keeps "Ó" unescaped.
    /// </summary>
    [Fact]
    public void User_records_are_written_compact_with_all_nine_keys_in_order_and_unknown_keys_dropped()
    {
        var read = PlainJson.Read<LocalUserQuestionDataList>(
            """{"userQuestionList":[ {"page":"9","id":"3","extra":1,"favorite":true,"title":"Ótica"} ]}""");

        var written = PlainJson.Write(read);

        Assert.Equal(
            """{"userQuestionList":[{"id":"3","favorite":true,"categoryId":"","discipline":"","disciplineName":"","disciplineId":"","book":"","page":"9","title":"Ótica"}]}""",
            written);
    }

    /// <summary>
    /// Only the last repair is compared. The third document needs two, for disciplines[0] and then
    /// disciplines[2], so the expected path also proves that indexes count past the empty
    /// discipline between them.
    /// </summary>
    [Theory]
    [InlineData("""{"categories":"none"}""", "", "categories should be a list, but the JSON holds a text; it reads as empty.")]
    [InlineData("""{"categories":[{"id":1}]}""", "1", "categories[0].id is the number 1 where a text belongs; it reads as the text \"1\".")]
    [InlineData("""{"categories":[{"id":"c","disciplines":[{"questions":[{},{},{},{},{},{"page":true}]},{},{"questions":[{},{},{},{},{},{"page":[4,2]}]}]}]}""", "c",
        "categories[0].disciplines[2].questions[5].page should be a text, but the JSON holds a list; it reads as empty.")]
    public void A_value_of_the_wrong_kind_is_repaired_where_it_stands_and_named_by_its_path(string document, string firstId, string lastRepair)
    {
        Assert.True(PlainJson.TryRead<CategoriesList>(document, out var read, out var error, out var repairs), error);

        Assert.Equal(lastRepair, repairs[^1]);
        Assert.Equal(firstId, read.categories.FirstOrDefault()?.id ?? "");
    }

    /// <summary>
    /// In turn: a document cut off, no JSON at all, a lone surrogate escape, and a list as root.
    /// </summary>
    [Theory]
    [InlineData("""{"categories":[{"id":"1","disciplines":[""")]
    [InlineData("not json")]
    [InlineData("""{"categories":[{"id":"\ud800"}]}""")]
    [InlineData("""[{"categories":[]}]""")]
    public void Broken_documents_are_refused_with_a_reason(string document)
    {
        Assert.False(PlainJson.TryRead<CategoriesList>(document, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Throws<PlainJsonException>(() => PlainJson.Read<CategoriesList>(document));
    }

}
