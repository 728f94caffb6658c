namespace QalVindr.catalogue;

/// <summary>The root of "userQuestions.json": the user's questions in the order each was first opened.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class LocalUserQuestionDataList
{
    public LocalUserQuestionData[] userQuestionList = [];
}
