namespace QalVindr.Platform.Rendering;

/// <summary>The faces of the bundled font family.</summary>
[Flags]
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
