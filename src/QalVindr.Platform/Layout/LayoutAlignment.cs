namespace QalVindr.Platform.Layout;

/// <summary>Where a layout places its children inside the space left over: row (upper, middle, lower) by column.</summary>
public enum LayoutAlignment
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
}
