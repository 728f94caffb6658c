namespace QalVindr.catalogue;

/// <summary>The root of the catalogue document "questions-v1.json".</summary>
public sealed class CategoriesList
{
    public CategoryData[] categories = [];
}
