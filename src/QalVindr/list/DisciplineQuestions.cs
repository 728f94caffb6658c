using QalVindr.catalogue;

namespace QalVindr.list;

/// <summary>
/// One discipline group of the question list: the heading and the user's records filed under it. The records
/// are the data manager's own objects, so a title written here reaches the user file at its next save.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class DisciplineQuestions
{
    public string id;
    public string name = "";
    public List<LocalUserQuestionData> userQuestionList;

    // First record per id, for the duplicate check; rebuilt when the live list was changed from outside.
    private readonly Dictionary<string, LocalUserQuestionData> byId = new(StringComparer.Ordinal);
    private int indexedCount;

    public DisciplineQuestions(string id)
    {
        this.id = id;
        userQuestionList = [];
    }

    public void setName(string name) => this.name = name;

    public string getName() => name;

    public string getId() => id;

    /// <summary>The live list, not a copy.</summary>
    public List<LocalUserQuestionData> getQuestions() => userQuestionList;

    /// <summary>Appends the record unless the group already holds one with the same id.</summary>
    public void addQuestion(LocalUserQuestionData question)
    {
        if (GetLocalUserQuestionDataById(question.id ?? "") != null)
            return;
        userQuestionList.Add(question);
        byId[question.id ?? ""] = question;
        indexedCount++;
    }

    /// <summary>The first record in the list with this id (ordinal), or null.</summary>
    public LocalUserQuestionData? GetLocalUserQuestionDataById(string id)
    {
        if (indexedCount != userQuestionList.Count)
            reindex();
        return byId.TryGetValue(id ?? "", out var record) ? record : null;
    }

    private void reindex()
    {
        byId.Clear();
        foreach (var record in userQuestionList)
            byId.TryAdd(record.id ?? "", record);
        indexedCount = userQuestionList.Count;
    }
}
