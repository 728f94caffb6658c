namespace QalVindr.catalogue;

/// <summary>A text block: its rich text and its horizontal alignment ("left", "right", otherwise centred).</summary>
public sealed class TextProprietiesData
{
    public string text = "";
    public string align = "";
}
