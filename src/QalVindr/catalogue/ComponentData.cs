namespace QalVindr.catalogue;

/// <summary>One block of a worked solution; <see cref="type"/> names the one property record that is read.</summary>
public sealed class ComponentData
{
    public string id = "";
    public string order = "";
    public string type = "";
    public TextProprietiesData textProprieties = new();
    public ImageProprietiesData imageProprieties = new();
    public SeeMoreProprietiesData seeMoreProprieties = new();
    public ExternalLinkProprietiesData externalLinkProprieties = new();
    public MultipleExternalLinksProprietiesData multipleExternalLinksProprieties = new();
}
