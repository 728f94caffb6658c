namespace QalVindr.catalogue;

/// <summary>One external link: a single-link block, or one entry of a link group.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class ExternalLinkProprietiesData
{
    public string url = "";
    public string title = "";
    public string subtitle = "";
    public string icon = "";
}
