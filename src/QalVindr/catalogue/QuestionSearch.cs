using System.Runtime.CompilerServices;
using QalVindr.question;

namespace QalVindr.catalogue;

/// <summary>
/// The text search over questions: the title, then each block's searchable text as its kind writes it
/// (<see cref="BlockKinds"/>; a text's formulas both as their TeX source and as their plain reading, so "Δ" finds
/// "\Delta"). Matching ignores letter case through the current culture's lower-casing and keeps accents
/// (<see cref="TextMatcher"/>).
/// </summary>
/// <remarks>
/// Texts made of several pieces (a link's title and subtitle, a link group's sentence) are joined into one
/// reused buffer rather than a new string, so a keystroke allocates next to nothing. Main thread only.
/// </remarks>
internal static class QuestionSearch
{
    private static readonly SearchText Matching = SearchText.Matching();

    // Each catalogue question's searchable pieces, lower-cased once, for as long as the question lives.
    private static readonly ConditionalWeakTable<QuestionData, SearchPieces> Index = new();

    /// <summary>
    /// Like <see cref="Contains"/> for the invariant culture, over the question's pieces lower-cased once and kept
    /// beside it, so a keystroke costs one ordinal search per piece.
    /// </summary>
    public static bool ContainsIndexed(QuestionData question, TextMatcher matcher)
    {
        var pieces = Index.GetValue(question, static q => SearchPieces.Of(q));
        for (int i = 0; i < pieces.Original.Length; i++)
            if (matcher.IsMatchLowered(pieces.Lowered[i], pieces.Original[i]))
                return true;
        return false;
    }

    /// <summary>The texts <see cref="Contains"/> matches against, one per piece, in the order it tries them.</summary>
    public static string[] PiecesOf(QuestionData question)
    {
        var pieces = new List<string>(question.components.Length + 1);
        if (question.title.Length > 0)
            pieces.Add(question.title);
        var into = SearchText.Collecting(pieces);
        foreach (var component in question.components)
            Write(component, into);
        return [.. pieces];
    }

    public static bool Contains(QuestionData question, TextMatcher matcher)
    {
        if (question.title.Length > 0 && matcher.IsMatch(question.title))
            return true;
        var into = Matching;
        into.Restart(matcher);
        foreach (var component in question.components)
        {
            Write(component, into);
            if (into.Found)
                return true;
        }
        return false;
    }

    // One piece at least for every block, an empty one for a kind without text or a type of no kind.
    private static void Write(ComponentData component, SearchText into)
    {
        BlockKinds.Find(component.type)?.Search(component, into);
        into.EndPiece();
    }

    public static string SentenceOf(MultipleExternalLinksProprietiesData m)
    {
        var pieces = new List<string>(1);
        var into = SearchText.Collecting(pieces);
        WriteSentence(m, into);
        into.EndPiece();
        return pieces[0];
    }

    /// <summary>A link group block's one piece: its title, its subtitle, then each group's title and its links' titles and subtitles.</summary>
    public static void WriteSentence(MultipleExternalLinksProprietiesData m, SearchText into)
    {
        into.Add(m.title);
        into.Add(" ");
        into.Add(m.subtitle);
        foreach (var group in m.groupItens)
        {
            into.Add(" ");
            into.Add(group.title);
            foreach (var link in group.ïtens)
            {
                into.Add(" ");
                into.Add(link.title);
                into.Add(" ");
                into.Add(link.subtitle);
            }
        }
    }
}
