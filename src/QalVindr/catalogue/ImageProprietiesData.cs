namespace QalVindr.catalogue;

/// <summary>A picture block. A scale of 0 or less means 1.</summary>
public sealed class ImageProprietiesData
{
    public string url = "";
    public string align = "";
    public float scaleX;
    public float scaleY;
}
