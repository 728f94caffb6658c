using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>The outline drawn around the control that holds the keyboard focus, when the keyboard moved it there.</summary>
public static class FocusRing
{
    public static Rgba Color { get; set; } = new(21, 101, 192);

    public const float Thickness = 3f;

    /// <summary>Gap between the control's edge and the ring.</summary>
    public const float Gap = 2f;

    public static void Draw(DrawContext context, UIObject owner, float cornerRadius = 6f)
    {
        var (min, size) = owner.Rect.LocalRect;
        var grow = new Vector2(Gap + Thickness);
        context.List.RectOutline(owner.Rect.WorldMatrix, min - grow, size + grow * 2, Color, Thickness, cornerRadius + Gap);
    }
}
