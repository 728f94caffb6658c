namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A common place for a rectangle inside its parent: a corner, the middle of an edge, the centre, a band along an
/// edge or across the middle, or the whole parent. See <see cref="RectPlacement.ForPreset"/>.
/// </summary>
public enum LayoutPreset
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    CenterLeft,
    CenterTop,
    CenterRight,
    CenterBottom,
    Center,

    /// <summary>Along the left edge, the parent's full height.</summary>
    LeftWide,

    /// <summary>Along the top edge, the parent's full width.</summary>
    TopWide,

    /// <summary>Along the right edge, the parent's full height.</summary>
    RightWide,

    /// <summary>Along the bottom edge, the parent's full width.</summary>
    BottomWide,

    /// <summary>A band across the middle, the parent's full width.</summary>
    CenterWide,

    /// <summary>Over the whole parent.</summary>
    Full,
}
