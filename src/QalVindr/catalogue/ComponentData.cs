namespace QalVindr.catalogue;

/// <summary>One block of a worked solution; <see cref="type"/> names the one property record that is read.</summary>
/// <remarks>
/// A new block starts with shared empty property records, so that reading a large catalogue makes no records it
/// then drops: give a block a record of its own (<c>textProprieties = new() { ... }</c>), never write into one.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class ComponentData
{
    public string id = "";
    public string order = "";
    public string type = "";
    public TextProprietiesData textProprieties = NoText;
    public ImageProprietiesData imageProprieties = NoImage;
    public SeeMoreProprietiesData seeMoreProprieties = NoSeeMore;
    public ExternalLinkProprietiesData externalLinkProprieties = NoExternalLink;
    public MultipleExternalLinksProprietiesData multipleExternalLinksProprieties = NoMultipleExternalLinks;

    private static readonly TextProprietiesData NoText = new();
    private static readonly ImageProprietiesData NoImage = new();
    private static readonly SeeMoreProprietiesData NoSeeMore = new();
    private static readonly ExternalLinkProprietiesData NoExternalLink = new();
    private static readonly MultipleExternalLinksProprietiesData NoMultipleExternalLinks = new();

    /// <summary>
    /// Lets go of the property records that the block's <see cref="type"/> does not read, putting one shared
    /// empty record of each kind in their place: a mounted catalogue keeps only what a page can show.
    /// </summary>
    /// <remarks>The shared records are empty and must stay so: nothing writes into a mounted catalogue.</remarks>
    public void KeepOnlyOwnProperties()
    {
        if (type != QuestionsDataManager.COMPONENT_TYPE_TEXT)
            textProprieties = NoText;
        if (type != QuestionsDataManager.COMPONENT_TYPE_IMAGE)
            imageProprieties = NoImage;
        if (type != QuestionsDataManager.COMPONENT_TYPE_SEE_MORE)
            seeMoreProprieties = NoSeeMore;
        if (type != QuestionsDataManager.COMPONENT_TYPE_EXTERNAL_LINK)
            externalLinkProprieties = NoExternalLink;
        if (type != QuestionsDataManager.COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK)
            multipleExternalLinksProprieties = NoMultipleExternalLinks;
    }
}
