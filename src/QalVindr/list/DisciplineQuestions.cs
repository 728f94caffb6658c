using QalVindr.catalogue;

namespace QalVindr.list;

/// <summary>
/// One discipline group of the question list: the heading and the user's records filed under it. The records
/// are the data manager's own objects, so a title written here reaches the user file at its next save.
/// </summary>
public sealed class DisciplineQuestions
{
    public string id;
    public string name = "";
    public List<LocalUserQuestionData> userQuestionList;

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
        if (GetLocalUserQuestionDataById(question.id) == null)
            userQuestionList.Add(question);
    }

    public LocalUserQuestionData? GetLocalUserQuestionDataById(string id)
    {
        foreach (var record in userQuestionList)
            if (string.Equals(record.id, id, StringComparison.Ordinal))
                return record;
        return null;
    }
}
