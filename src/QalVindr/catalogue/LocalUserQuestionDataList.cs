namespace QalVindr.catalogue;

/// <summary>The root of "userQuestions.json": the user's questions in the order each was first opened.</summary>
public sealed class LocalUserQuestionDataList
{
    public LocalUserQuestionData[] userQuestionList = [];
}
