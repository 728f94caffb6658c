using System.Runtime;
using System.Text;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>Reading catalogues large enough that collections are held off while they are read.</summary>
public sealed class LargeCatalogueReadTests
{
    private const int Questions = 60_000;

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
        var bytes = Encoding.UTF8.GetBytes(json.ToString());
        Assert.True(bytes.Length >= CatalogueReadPause.SmallestPausedBytes);
        return bytes;
    }

    [Fact]
    public void A_large_catalogue_is_read_whole_and_collections_resume_after()
    {
        Assert.True(QuestionsDataManager.readCatalogue(LargeCatalogue(), out var read, out var reason, out var repairs), reason);

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Empty(repairs);
        var questions = read.categories[0].disciplines[0].questions;
        Assert.Equal(Questions, questions.Length);
        Assert.Equal("Álgebra 59999", questions[^1].title);
        Assert.Equal("Solve <math>x^2 = 59999</math> and explain every step of it, in words.", questions[^1].components[0].textProprieties.text);
    }

    public static TheoryData<string, byte[], string> UnusableLargeDocuments => new()
    {
        { "truncated", LargeCatalogue(tail: "]}]}"), "Invalid JSON" },
        { "invalid UTF-8 at the end", [.. LargeCatalogue(), 0xC3, 0x28], "the document is not UTF-8 text." },
    };

    [Theory]
    [MemberData(nameof(UnusableLargeDocuments))]
    public void A_large_document_that_cannot_be_read_is_refused_and_collections_resume(string kind, byte[] document, string reason)
    {
        Assert.False(QuestionsDataManager.readCatalogue(document, out _, out var error, out _));

        Assert.True(error.StartsWith(reason, StringComparison.Ordinal), kind + ": " + error);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void Large_catalogues_read_at_the_same_time_are_all_read_whole()
    {
        var document = LargeCatalogue();

        var counts = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(reader => QuestionsDataManager.readCatalogue(document, out var read, out _, out _) ? read.categories[0].disciplines[0].questions.Length : -1)
            .ToArray();

        Assert.All(counts, count => Assert.Equal(Questions, count));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
