namespace QalVindr.catalogue;

/// <summary>A discipline of a category, with its questions in display order.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class DisciplineData
{
    public string id = "";
    public string name = "";
    public QuestionData[] questions = [];
}
