namespace QalVindr.catalogue;

/// <summary>A group of links inside a grouped-links block.</summary>
/// <remarks>The key of the link list begins with U+00EF ("ïtens"); documents that write a plain "itens" give groups without links.</remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class MultipleExternalLinksGroupData
{
    public string title = "";
    public ExternalLinkProprietiesData[] ïtens = [];
}
