using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>A filled rectangle over its object's rect, optionally rounded and outlined; it takes pointer hits.</summary>
public sealed class Panel : Component, IRaycastTarget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner radius in UI units; clamped by the backend to half the shorter side.</summary>
    public float CornerRadius { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Transparent;

    /// <summary>Outline width in UI units; zero draws no outline.</summary>
    public float OutlineThickness { get; set; }

    public bool RaycastTarget { get; set; } = true;

    protected internal override void Draw(DrawContext context)
    {
        var (min, size) = Rect.LocalRect;
        var m = context.WorldMatrix(Rect);
        if (Color.A > 0)
            context.List.Rect(m, min, size, Color, CornerRadius);
        if (OutlineThickness > 0 && OutlineColor.A > 0)
            context.List.RectOutline(m, min, size, OutlineColor, OutlineThickness, CornerRadius);
    }
}
