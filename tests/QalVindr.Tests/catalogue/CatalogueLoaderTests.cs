/*
 * Mounts documents straight through Catalogue.TryMount, without a download, and looks at what the
 * data manager then holds. Each test first mounts a good catalogue, so it can tell whether a
 * second document left it alone or replaced it.
 */
using System.Text;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>What the loader hands the data manager to mount: only a document that reads as a catalogue.</summary>
public sealed class CatalogueLoaderTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    public static TheoryData<string, byte[], string> Unusable => new()
    {
        { "empty", [], "the document is empty." },
        { "blank", Encoding.UTF8.GetBytes(" \n\u2003 "), "the document is empty." },
        { "only a byte order mark", [0xEF, 0xBB, 0xBF], "the document is empty." },
        { "not JSON", Encoding.UTF8.GetBytes("<html>Moved</html>"), "" },
        { "not UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'], "the document is not UTF-8 text." },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_document_that_cannot_be_used_leaves_the_catalogue_mounted_before(string kind, byte[] document, string reason)
    {
        var manager = app.ManagerWith(TestCatalogue.Document);

        Assert.False(manager.Catalogue.TryMount(document, out var fromBytes), kind);
        // Decoding swaps invalid bytes for U+FFFD, so the text overload cannot give the UTF-8
        // reason; its reason is only required to be present.
        Assert.False(manager.Catalogue.TryMount(Encoding.UTF8.GetString(document), out var fromText), kind);

        Assert.StartsWith(reason, fromBytes, StringComparison.Ordinal);
        // StartsWith accepts anything when the expected reason is empty, hence this check.
        Assert.NotEmpty(fromBytes);
        Assert.NotEmpty(fromText);
        Assert.Equal("Álgebra", manager.getQuestionDataById("12")?.title);
        // The lookup by id and the category tree must still share one object, not merely equal
        // content.
        Assert.Same(manager.getQuestionDataById("12"), manager.getCategories()?.categories[0].disciplines[0].questions[0]);
    }

    [Fact]
    public void A_catalogue_read_from_bytes_replaces_the_one_before_and_its_repairs_are_logged()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        // The name is a number, which is repaired rather than refused, and the question names no
        // category.
        var replacement = """{"categories":[{"id":"9","name":7,"disciplines":[{"id":"d","questions":[{"id":"77","title":"New"}]}]}]}""";

        Assert.True(manager.Catalogue.TryMount(Encoding.UTF8.GetBytes(replacement), out var reason), reason);

        Assert.Null(manager.getQuestionDataById("12"));
        // The question takes its category from the one that encloses it.
        Assert.Equal("9", manager.getQuestionDataById("77")?.categoryId);
        Assert.Contains(app.Log.Lines, l => l.Message.StartsWith("Catalogue value repaired: ", StringComparison.Ordinal) && l.Message.Contains("name", StringComparison.Ordinal));
    }
}
