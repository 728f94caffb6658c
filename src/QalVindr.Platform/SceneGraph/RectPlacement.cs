using System.Numerics;

namespace QalVindr.Platform.SceneGraph;

/// <summary>The stored values of an anchored rectangle: what <see cref="RectTransform.SetPreset"/> writes.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition)
{
    // Where along one axis a preset holds the rectangle: at a fraction of the parent (0 low edge, 1 high edge),
    // or stretched over all of it.
    private const float Stretched = float.NaN;

    /// <summary>
    /// The placement of <paramref name="preset"/>. The anchors and the pivot sit on the edge or corner the preset
    /// names, so the rectangle's edge lies on the parent's. On an axis the preset keeps fixed, the rectangle is
    /// <paramref name="size"/> long; on an axis it stretches, it spans the parent less <paramref name="margin"/> at
    /// both ends, and a size there is refused. <paramref name="offset"/> then moves the rectangle from that place,
    /// x to the right and y up.
    /// </summary>
    public static RectPlacement ForPreset(LayoutPreset preset, Vector2 size, Vector2 offset = default, float margin = 0)
    {
        var (horizontal, vertical) = Axes(preset);
        var x = Axis(horizontal, size.X, margin, "width", preset);
        var y = Axis(vertical, size.Y, margin, "height", preset);
        return new RectPlacement(
            new Vector2(x.AnchorMin, y.AnchorMin),
            new Vector2(x.AnchorMax, y.AnchorMax),
            new Vector2(x.Pivot, y.Pivot),
            new Vector2(x.SizeDelta, y.SizeDelta),
            offset);
    }

    private static (float Horizontal, float Vertical) Axes(LayoutPreset preset) => preset switch
    {
        LayoutPreset.TopLeft => (0, 1),
        LayoutPreset.TopRight => (1, 1),
        LayoutPreset.BottomLeft => (0, 0),
        LayoutPreset.BottomRight => (1, 0),
        LayoutPreset.CenterLeft => (0, 0.5f),
        LayoutPreset.CenterTop => (0.5f, 1),
        LayoutPreset.CenterRight => (1, 0.5f),
        LayoutPreset.CenterBottom => (0.5f, 0),
        LayoutPreset.Center => (0.5f, 0.5f),
        LayoutPreset.LeftWide => (0, Stretched),
        LayoutPreset.TopWide => (Stretched, 1),
        LayoutPreset.RightWide => (1, Stretched),
        LayoutPreset.BottomWide => (Stretched, 0),
        LayoutPreset.CenterWide => (Stretched, 0.5f),
        LayoutPreset.Full => (Stretched, Stretched),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Not a layout preset."),
    };

    private static (float AnchorMin, float AnchorMax, float Pivot, float SizeDelta) Axis(float place, float size, float margin, string sizeName, LayoutPreset preset)
    {
        if (!float.IsNaN(place))
            return (place, place, place, size);
        if (size != 0)
            throw new ArgumentException($"{preset} stretches this axis over the parent; it takes a margin, not a {sizeName}.", nameof(size));
        return (0, 1, 0.5f, -2 * margin);
    }
}
