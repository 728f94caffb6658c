/*
 * Builds catalogues of thousands of questions as raw JSON text and feeds their bytes to
 * CatalogueReader, and in the last test to a QuestionsDataManager. The documents are written by
 * hand so that a tail can be cut short, bad bytes put in near the end, or an id repeated across
 * disciplines. The checks look at questions far into the document, which shows it was read to its
 * end, or at the reason given for refusing it.
 */
using System.Text;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>Reading catalogues of many questions, whose faults lie far from the start.</summary>
public sealed class LargeCatalogueReadTests
{
    private const int Questions = 4_000;

    /// <summary>
    /// The default tail closes, in turn, the questions, the discipline, the disciplines, the
    /// category, the categories and the document. A shorter tail leaves the outermost levels open:
    /// ]}]} still lacks the end of the categories and of the document.
    /// </summary>
    private static byte[] LargeCatalogue(string tail = "]}]}]}")
    {
        var json = new StringBuilder("{\"categories\":[{\"id\":\"1\",\"name\":\"Sciences\",\"disciplines\":[{\"id\":\"mat\",\"name\":\"Maths\",\"questions\":[");
        for (int i = 0; i < Questions; i++)
        {
            if (i > 0)
                json.Append(',');
            json.Append("{\"id\":\"").Append(i).Append("\",\"title\":\"Álgebra ").Append(i)
                .Append("\",\"components\":[{\"id\":\"a\",\"type\":\"text\",\"textProprieties\":{\"text\":\"")
                .Append("Solve <math>x^2 = ").Append(i).Append("</math> and explain every step of it, in words.").Append("\"}}]}");
        }
        json.Append(tail);
        return Encoding.UTF8.GetBytes(json.ToString());
    }

    [Fact]
    public void A_large_catalogue_is_read_whole()
    {
        Assert.True(CatalogueReader.TryRead(LargeCatalogue(), out var read, out var reason, out var repairs), reason);

        Assert.Empty(repairs);
        var questions = read.categories[0].disciplines[0].questions;
        Assert.Equal(Questions, questions.Length);
        Assert.Equal("Álgebra 3999", questions[^1].title);
        Assert.Equal("Solve <math>x^2 = 3999</math> and explain every step of it, in words.", questions[^1].components[0].textProprieties.text);
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. In the last case the 20
    /// bytes cut off are the 6 of the tail, the 5 that close the question and the 9 of "in words.",
    /// so the bad pair lands inside the text and the bytes added after it close everything again:
    /// only the encoding is wrong.
    /// </summary>
    public static TheoryData<string, byte[], string> UnusableLargeDocuments => new()
    {
        { "truncated", LargeCatalogue(tail: "]}]}"), "Invalid JSON" },
        { "invalid UTF-8 after the last question", [.. LargeCatalogue(tail: "]}]}]"), 0xC3, 0x28, (byte)'}'], "the document is not UTF-8 text." },
        { "invalid UTF-8 in a text", [.. LargeCatalogue(tail: "]}]}]}")[..^20], 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}]}]}]}]}")], "the document is not UTF-8 text." },
    };

    [Theory]
    [MemberData(nameof(UnusableLargeDocuments))]
    public void A_large_document_that_cannot_be_read_is_refused_with_its_reason(string kind, byte[] document, string reason)
    {
        Assert.False(CatalogueReader.TryRead(document, out _, out var error, out _));

        // Compared by its start, so a parser's detail may follow the reason.
        Assert.True(error.StartsWith(reason, StringComparison.Ordinal), kind + ": " + error);
    }

    // Three disciplines in two categories; every id but the last discipline's first is new, and each text block also
    // carries a picture's properties, which a text block does not keep.
    private static byte[] CatalogueOfThreeDisciplines()
    {
        var json = new StringBuilder("{\"categories\":[");
        var places = new[] { ("1", "Sciences", "mat"), ("1", "Sciences", "phy"), ("2", "Letters", "por") };
        int id = 0;
        for (int d = 0; d < places.Length; d++)
        {
            var (category, name, discipline) = places[d];
            // A new category opens only where the number changes: places 0 and 2 here, while phy
            // joins mat in category 1.
            var opensCategory = d == 0 || places[d - 1].Item1 != category;
            if (opensCategory)
                json.Append(d > 0 ? "]}," : "").Append("{\"id\":\"").Append(category).Append("\",\"name\":\"").Append(name).Append("\",\"disciplines\":[");
            else
                json.Append(',');
            json.Append("{\"id\":\"").Append(discipline).Append("\",\"name\":\"").Append(discipline).Append("\",\"questions\":[");
            for (int q = 0; q < Questions / 2; q++)
            {
                // Each discipline has 2,000 questions: mat takes ids 0 to 1999, phy 2000 to 3999,
                // and por starts with a second 0, which leaves the counter alone, so its question
                // 1 gets 4000.
                var questionId = d == 2 && q == 0 ? "0" : (id++).ToString(System.Globalization.CultureInfo.InvariantCulture);
                json.Append(q > 0 ? "," : "").Append("{\"id\":\"").Append(questionId).Append("\",\"title\":\"").Append(discipline).Append(' ').Append(q)
                    .Append("\",\"components\":[{\"id\":\"a\",\"type\":\"text\",\"textProprieties\":{\"text\":\"Step ").Append(q)
                    .Append("\"},\"imageProprieties\":{\"url\":\"x.png\"}}]}");
            }
            json.Append("]}");
        }
        return Encoding.UTF8.GetBytes(json.Append("]}]}").ToString());
    }

    [Fact]
    public void A_large_catalogue_mounted_gives_every_question_its_place_and_each_id_its_first_question()
    {
        var manager = new QuestionsDataManager();
        Assert.True(manager.tryMountJSon(CatalogueOfThreeDisciplines(), out var reason), reason);

        var disciplines = manager.getCategories()!.categories.SelectMany(c => c.disciplines.Select(d => (c, d))).ToArray();
        Assert.Equal(3, disciplines.Length);
        foreach (var (category, discipline) in disciplines)
            foreach (var question in discipline.questions)
            {
                Assert.Equal((category.id, discipline.id), (question.categoryId, question.disciplineId));
                Assert.Empty(question.components[0].imageProprieties.url);
            }
        // Id 0 occurs in mat and again in por; the first in document order answers.
        Assert.Equal("mat 0", manager.getQuestionDataById("0")!.title);
        Assert.Equal("por 1", manager.getQuestionDataById(Questions.ToString(System.Globalization.CultureInfo.InvariantCulture))!.title);
    }
}
