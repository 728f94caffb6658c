namespace QalVindr.catalogue;

/// <summary>One question of the catalogue and the blocks of its worked solution.</summary>
/// <remarks><see cref="categoryId"/> and <see cref="disciplineId"/> are filled in after loading from the containing records.</remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionData
{
    public string id = "";
    public string discipline = "";
    public string book = "";
    public string title = "";
    public string page = "";
    public string categoryId = "";
    public string disciplineId = "";
    public ComponentData[] components = [];
}
