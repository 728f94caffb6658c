namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// Where content sits in a rectangle, row (upper, middle, lower) by column: a label's text block, or a layout
/// group's children in the space they leave. The Glyphs variants centre a label vertically on the ink of the
/// glyphs actually drawn rather than on the line boxes, so a line without descenders sits visually in the middle;
/// for anything else they are the plain middle ones.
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
