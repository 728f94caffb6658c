namespace QalVindr.catalogue;

/// <summary>The show-all / summary toggle: ids of the components shown in each of its two states.</summary>
public sealed class SeeMoreProprietiesData
{
    public string[] listComponentsToShowAll = [];
    public string[] listComponentsToShowOnResume = [];
}
