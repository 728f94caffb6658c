namespace QalVindr.catalogue;

/// <summary>A picture block. A scale of 0 or less means 1.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class ImageProprietiesData
{
    public string url = "";
    public string align = "";
    public float scaleX;
    public float scaleY;
}
