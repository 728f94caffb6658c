namespace QalVindr.catalogue;

/// <summary>A block of grouped external links, with an optional heading and sub-heading.</summary>
public sealed class MultipleExternalLinksProprietiesData
{
    public string title = "";
    public string subtitle = "";
    public MultipleExternalLinksGroupData[] groupItens = [];
}
