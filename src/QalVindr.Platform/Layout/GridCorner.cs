namespace QalVindr.Platform.Layout;

/// <summary>The corner of a <see cref="GridLayout"/> where the first cell goes.</summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
