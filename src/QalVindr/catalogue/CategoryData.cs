namespace QalVindr.catalogue;

/// <summary>A category of the catalogue, with its disciplines in display order.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class CategoryData
{
    public string id = "";
    public string name = "";
    public DisciplineData[] disciplines = [];
}
