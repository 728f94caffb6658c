namespace QalVindr.catalogue;

/// <summary>A category of the catalogue, with its disciplines in display order.</summary>
public sealed class CategoryData
{
    public string id = "";
    public string name = "";
    public DisciplineData[] disciplines = [];
}
