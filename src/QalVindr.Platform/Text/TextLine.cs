namespace QalVindr.Platform.Text;

/// <summary>
/// One laid-out line. Distances are measured down from the top of the text block; ink values are relative to
/// the line's baseline, y-up.
/// </summary>
/// <param name="FirstSegment">Index of the line's first segment in <see cref="TextLayout.Segments"/>.</param>
/// <param name="SegmentCount">Number of segments; 0 for an empty line.</param>
/// <param name="Width">Advance width of the line without its trailing spaces.</param>
/// <param name="Top">Distance from the block's top to the top of the line box.</param>
/// <param name="Ascent">Distance from the top of the line box down to the baseline.</param>
/// <param name="Height">Height of the line box (before line spacing).</param>
/// <param name="InkTop">Highest ink above the baseline.</param>
/// <param name="InkBottom">Lowest ink relative to the baseline (negative below it).</param>
/// <param name="HasInk">False when nothing on the line draws.</param>
/// <param name="Centered">True for a line that holds a display formula: it is centred whatever the alignment.</param>
public readonly record struct TextLine(
    int FirstSegment, int SegmentCount, float Width, float Top, float Ascent, float Height,
    float InkTop, float InkBottom, bool HasInk, bool Centered = false)
{
    /// <summary>Distance from the block's top down to the baseline.</summary>
    public float Baseline => Top + Ascent;
}
