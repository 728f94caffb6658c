namespace QalVindr.catalogue;

/// <summary>The root of the catalogue document "questions-v1.json".</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class CategoriesList
{
    public CategoryData[] categories = [];
}
