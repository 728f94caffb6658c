using System.Globalization;

namespace QalVindr.catalogue;

/// <summary>A question's searchable texts as they are and lower-cased by the invariant rules, built once.</summary>
internal sealed class SearchPieces
{
    public required string[] Original { get; init; }
    public required string[] Lowered { get; init; }

    public static SearchPieces Of(QuestionData question)
    {
        var original = QuestionSearch.PiecesOf(question);
        var lowered = new string[original.Length];
        for (int i = 0; i < original.Length; i++)
            lowered[i] = TextMatcher.LowerByTable(original[i], CultureInfo.InvariantCulture);
        return new SearchPieces { Original = original, Lowered = lowered };
    }
}
