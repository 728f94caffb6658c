namespace QalVindr.catalogue;

/// <summary>A discipline of a category, with its questions in display order.</summary>
public sealed class DisciplineData
{
    public string id = "";
    public string name = "";
    public QuestionData[] questions = [];
}
