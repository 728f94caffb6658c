namespace QalVindr.catalogue;

/// <summary>A group of links inside a grouped-links block.</summary>
/// <remarks>The key of the link list begins with U+00EF ("ïtens"); documents that write a plain "itens" give groups without links.</remarks>
public sealed class MultipleExternalLinksGroupData
{
    public string title = "";
    public ExternalLinkProprietiesData[] ïtens = [];
}
