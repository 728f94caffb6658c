namespace QalVindr.catalogue;

/// <summary>A text block: its rich text and its horizontal alignment ("left", "right", otherwise centred).</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class TextProprietiesData
{
    public string text = "";
    public string align = "";
}
