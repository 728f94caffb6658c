namespace QalVindr.catalogue;

/// <summary>The show-all / summary toggle: ids of the components shown in each of its two states.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class SeeMoreProprietiesData
{
    public string[] listComponentsToShowAll = [];
    public string[] listComponentsToShowOnResume = [];
}
