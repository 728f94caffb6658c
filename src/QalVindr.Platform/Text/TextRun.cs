using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text;

/// <summary>
/// A span of the source text drawn with one style: markup tags lie outside every run, so a run can be drawn
/// straight from the source string. Style values are relative to the element that shows the text.
/// </summary>
/// <param name="Start">Index of the run's first character in the source text.</param>
/// <param name="Length">Number of characters of the source text in the run.</param>
/// <param name="Style">Faces added by markup; combined with the element's own style.</param>
/// <param name="Color">Colour set by markup, or null for the element's colour.</param>
/// <param name="Size">Font size set by markup, or 0 for the element's size.</param>
/// <param name="Kind">Plain text, or a formula's TeX source between &lt;math&gt; tags.</param>
public readonly record struct TextRun(int Start, int Length, FontStyle Style, Rgba? Color, float Size, TextRunKind Kind = TextRunKind.Plain)
{
    /// <summary>The run's size for an element whose own size is <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => Size > 0 ? Size : baseSize;
}
