namespace QalVindr.catalogue;

/// <summary>
/// A question the user has opened, with the favourite mark and fields copied from the catalogue.
/// The writer emits the fields in this order.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class LocalUserQuestionData
{
    public string id = "";
    public bool favorite;
    public string categoryId = "";
    public string discipline = "";
    public string disciplineName = "";
    public string disciplineId = "";
    public string book = "";
    public string page = "";
    public string title = "";

    /// <summary>A copy of the record, for a snapshot that later changes must not reach.</summary>
    public LocalUserQuestionData Copy() => (LocalUserQuestionData)MemberwiseClone();
}
