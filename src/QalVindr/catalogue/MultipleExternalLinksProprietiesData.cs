namespace QalVindr.catalogue;

/// <summary>A block of grouped external links, with an optional heading and sub-heading.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class MultipleExternalLinksProprietiesData
{
    public string title = "";
    public string subtitle = "";
    public MultipleExternalLinksGroupData[] groupItens = [];
}
