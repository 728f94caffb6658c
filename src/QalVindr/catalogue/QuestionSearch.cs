using System.Runtime.CompilerServices;
using System.Text;
using QalVindr.Platform.Text.Formulas;

namespace QalVindr.catalogue;

/// <summary>
/// The text search over questions: the title, then each block's searchable text by kind (a text's formulas both
/// as their TeX source and as their plain reading, so "Δ" finds "\Delta"). Matching ignores
/// letter case through the current culture's lower-casing and keeps accents (<see cref="TextMatcher"/>).
/// </summary>
/// <remarks>
/// Texts made of several pieces (a link's title and subtitle, a link group's sentence) are joined into one
/// reused buffer rather than a new string, so a keystroke allocates next to nothing. Main thread only.
/// </remarks>
internal static class QuestionSearch
{
    private static char[] buffer = new char[1024];
    private static int length;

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
        foreach (var component in question.components)
        {
            if (component.type == QuestionsDataManager.COMPONENT_TYPE_TEXT && component.textProprieties.text is { } text && FormulaText.HasFormulas(text))
            {
                pieces.Add(text);
                pieces.Add(FormulaText.Plain(text));
                continue;
            }
            pieces.Add(component.type switch
            {
                QuestionsDataManager.COMPONENT_TYPE_TEXT => component.textProprieties.text ?? "",
                QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK =>
                    component.externalLinkProprieties.title + " " + component.externalLinkProprieties.subtitle,
                QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK =>
                    SentenceOf(component.multipleExternalLinksProprieties),
                _ => "",
            });
        }
        return [.. pieces];
    }

    public static bool Contains(QuestionData question, TextMatcher matcher)
    {
        if (question.title.Length > 0 && matcher.IsMatch(question.title))
            return true;
        foreach (var component in question.components)
        {
            length = 0;
            switch (component.type)
            {
                case QuestionsDataManager.COMPONENT_TYPE_TEXT:
                    var text = component.textProprieties.text;
                    if (matcher.IsMatch(text) || (FormulaText.HasFormulas(text) && matcher.IsMatch(FormulaText.Plain(text))))
                        return true;
                    continue;
                case QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK:
                    Append(component.externalLinkProprieties.title);
                    Append(" ");
                    Append(component.externalLinkProprieties.subtitle);
                    break;
                case QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK:
                    AppendSentence(component.multipleExternalLinksProprieties);
                    break;
            }
            if (matcher.IsMatch(buffer.AsSpan(0, length)))
                return true;
        }
        return false;
    }

    public static string SentenceOf(MultipleExternalLinksProprietiesData m)
    {
        var sentence = new StringBuilder();
        sentence.Append(m.title).Append(' ').Append(m.subtitle);
        foreach (var group in m.groupItens)
        {
            sentence.Append(' ').Append(group.title);
            foreach (var link in group.ïtens)
                sentence.Append(' ').Append(link.title).Append(' ').Append(link.subtitle);
        }
        return sentence.ToString();
    }

    private static void AppendSentence(MultipleExternalLinksProprietiesData m)
    {
        Append(m.title);
        Append(" ");
        Append(m.subtitle);
        foreach (var group in m.groupItens)
        {
            Append(" ");
            Append(group.title);
            foreach (var link in group.ïtens)
            {
                Append(" ");
                Append(link.title);
                Append(" ");
                Append(link.subtitle);
            }
        }
    }

    private static void Append(string? piece)
    {
        if (string.IsNullOrEmpty(piece))
            return;
        if (length + piece.Length > buffer.Length)
            Array.Resize(ref buffer, Math.Max(length + piece.Length, buffer.Length * 2));
        piece.CopyTo(buffer.AsSpan(length));
        length += piece.Length;
    }
}
