using System.Globalization;
using System.Text;

namespace QalVindr.catalogue;

/// <summary>
/// The text search over questions: the current culture's lower-casing, then an ordinal substring test, so
/// letter case is ignored and accents are not.
/// </summary>
internal static class QuestionSearch
{
    public static string toNeedle(string textToFind) => lower(textToFind ?? "");

    public static bool contains(QuestionData question, string needle)
    {
        if (question.title.Length > 0 && lower(question.title).Contains(needle, StringComparison.Ordinal))
            return true;
        foreach (var component in question.components)
        {
            var text = searchableText(component);
            if (lower(text).Contains(needle, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public static string searchableText(ComponentData component) => component.type switch
    {
        QuestionsDataManager.COMPONENT_TYPE_TEXT => component.textProprieties.text,
        QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK =>
            component.externalLinkProprieties.title + " " + component.externalLinkProprieties.subtitle,
        QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK => sentenceOf(component.multipleExternalLinksProprieties),
        _ => "",
    };

    public static string sentenceOf(MultipleExternalLinksProprietiesData m)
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

    private static string lower(string text) => text.ToLower(CultureInfo.CurrentCulture);
}
