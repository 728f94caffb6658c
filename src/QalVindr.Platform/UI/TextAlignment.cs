namespace QalVindr.Platform.UI;

/// <summary>
/// Where a label places its text block in its rectangle. The Glyphs variants centre vertically on the ink of
/// the glyphs actually drawn rather than on the line boxes, so a line without descenders sits visually in the
/// middle.
/// </summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
    MiddleLeftGlyphs,
    MiddleCenterGlyphs,
    MiddleRightGlyphs,
}
