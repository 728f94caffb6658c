using System.Numerics;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// The anchor and pivot arithmetic of a rectangle inside its parent, as pure functions.
/// Coordinates are y-up: a larger y is higher on screen.
/// </summary>
public static class RectMath
{
    /// <summary>
    /// The size of a rectangle: the span between its anchors in the parent plus its size delta.
    /// </summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>
    /// The point of the parent's local space from which the anchored position is measured:
    /// the anchors interpolated by the pivot, in a parent whose own rectangle starts at <paramref name="parentMin"/>.
    /// </summary>
    public static Vector2 AnchorReference(Vector2 parentMin, Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var low = parentMin + anchorMin * parentSize;
        var high = parentMin + anchorMax * parentSize;
        return low + (high - low) * pivot;
    }

    /// <summary>The lower-left corner of a rectangle of <paramref name="size"/> in its own space, relative to its pivot.</summary>
    public static Vector2 LocalMin(Vector2 size, Vector2 pivot) => -pivot * size;
}
