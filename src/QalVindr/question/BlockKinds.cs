using QalVindr.catalogue;
using QalVindr.Platform.Text.Formulas;

namespace QalVindr.question;

/// <summary>
/// The kinds of block a solution page holds. The question screen, the catalogue check and the search all read
/// this table, so a new kind is one row here.
/// </summary>
/// <remarks>
/// Besides its row a new kind needs what is its own: the type constant beside the others in
/// <see cref="QuestionsDataManager"/>, its property record in <see cref="ComponentData"/> (kept by
/// <see cref="ComponentData.KeepOnlyOwnProperties"/>), its block class and template (in
/// <see cref="QuestionWindowBuilder"/>) and the screen's field and add method that the row's factory calls.
/// </remarks>
public static class BlockKinds
{
    /// <summary>Every kind, in the order the page's entries are compared with them.</summary>
    public static IReadOnlyList<BlockKind> All { get; } =
    [
        new()
        {
            Type = QuestionsDataManager.COMPONENT_TYPE_TEXT,
            Create = static (screen, entry) => screen.addTextComponent(entry.id, entry.textProprieties.text, entry.textProprieties.align),
            Check = static (entry, path, check) => check.Formulas(entry.textProprieties.text, path + ".textProprieties.text"),
            Search = static (entry, into) =>
            {
                // Formulas are found both as their TeX source and as their plain reading.
                var text = entry.textProprieties.text;
                into.Add(text);
                if (FormulaText.HasFormulas(text) && into.EndPiece())
                    into.Add(FormulaText.Plain(text));
            },
        },
        new()
        {
            Type = QuestionsDataManager.COMPONENT_TYPE_IMAGE,
            Create = static (screen, entry) => screen.addImageComponent(entry.id, entry.imageProprieties),
            Check = static (entry, path, check) => check.Picture(entry.imageProprieties.url, path + ".imageProprieties.url"),
        },
        new()
        {
            Type = QuestionsDataManager.COMPONENT_TYPE_SEE_MORE,
            Create = static (screen, entry) => screen.addShowAllOrResumeComponent(
                entry.id, entry.seeMoreProprieties.listComponentsToShowAll, entry.seeMoreProprieties.listComponentsToShowOnResume),
            Check = static (entry, path, check) =>
            {
                check.Listed(entry.seeMoreProprieties.listComponentsToShowAll, path + ".seeMoreProprieties.listComponentsToShowAll", "complete solution");
                check.Listed(entry.seeMoreProprieties.listComponentsToShowOnResume, path + ".seeMoreProprieties.listComponentsToShowOnResume", "summary");
            },
        },
        new()
        {
            Type = QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK,
            Create = static (screen, entry) => screen.addExternalLink(entry.id, entry.externalLinkProprieties),
            Check = static (entry, path, check) => check.Link(entry.externalLinkProprieties.url, path + ".externalLinkProprieties.url"),
            Search = static (entry, into) =>
            {
                into.Add(entry.externalLinkProprieties.title);
                into.Add(" ");
                into.Add(entry.externalLinkProprieties.subtitle);
            },
        },
        new()
        {
            Type = QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK,
            Create = static (screen, entry) => screen.addMultplesExternalLink(entry.id, entry.multipleExternalLinksProprieties),
            Check = static (entry, path, check) =>
            {
                var groups = entry.multipleExternalLinksProprieties.groupItens;
                for (int g = 0; g < groups.Length; g++)
                    for (int i = 0; i < groups[g].ïtens.Length; i++)
                        check.Link(groups[g].ïtens[i].url, $"{path}.multipleExternalLinksProprieties.groupItens[{g}].ïtens[{i}].url");
            },
            Search = static (entry, into) => QuestionSearch.WriteSentence(entry.multipleExternalLinksProprieties, into),
        },
    ];

    /// <summary>The kind whose type is <paramref name="type"/> exactly, or null for a type the page does not show.</summary>
    public static BlockKind? Find(string type)
    {
        var all = All;
        for (int i = 0; i < all.Count; i++)
            if (string.Equals(all[i].Type, type, StringComparison.Ordinal))
                return all[i];
        return null;
    }
}
