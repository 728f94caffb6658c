namespace QalVindr.catalogue;

/// <summary>One external link: a single-link block, or one entry of a link group.</summary>
public sealed class ExternalLinkProprietiesData
{
    public string url = "";
    public string title = "";
    public string subtitle = "";
    public string icon = "";
}
