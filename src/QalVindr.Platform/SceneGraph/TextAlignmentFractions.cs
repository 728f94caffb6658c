namespace QalVindr.Platform.SceneGraph;

/// <summary>An alignment as the share of the free space that goes before the content, on each axis.</summary>
public static class TextAlignmentFractions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter or TextAlignment.MiddleCenterGlyphs => 0.5f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight or TextAlignment.MiddleRightGlyphs => 1f,
        _ => 0f,
    };

    /// <summary>0 for upper, 0.5 for middle, 1 for lower, measured from the top.</summary>
    public static float Vertical(this TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => 1f,
        _ => 0.5f,
    };
}
