using System.Text;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>Reading catalogues of many questions, whose faults lie far from the start.</summary>
public sealed class LargeCatalogueReadTests
{
    private const int Questions = 4_000;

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

        Assert.True(error.StartsWith(reason, StringComparison.Ordinal), kind + ": " + error);
    }
}
