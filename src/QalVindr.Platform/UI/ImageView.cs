using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>Shows a picture stretched over (or fitted inside) its object's rect, multiplied by a tint.</summary>
public sealed class ImageView : Component, IRaycastTarget
{
    public Picture? Picture { get; set; }

    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Fits the picture inside the rect keeping its aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Filled in place of a missing picture; transparent draws nothing.</summary>
    public Rgba PlaceholderColor { get; set; } = Rgba.Transparent;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws the picture flipped left to right, as a mirror shows it.</summary>
    public bool MirrorX { get; set; }

    /// <summary>The largest rectangle of the picture's aspect inside (min, size), centred.</summary>
    public static (Vector2 Min, Vector2 Size) FitInside(Vector2 min, Vector2 size, int pictureWidth, int pictureHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || size.X <= 0 || size.Y <= 0)
            return (min, size);
        var scale = MathF.Min(size.X / pictureWidth, size.Y / pictureHeight);
        var fitted = new Vector2(pictureWidth * scale, pictureHeight * scale);
        return (min + (size - fitted) / 2, fitted);
    }

    protected internal override void Draw(DrawContext context)
    {
        var (min, size) = Rect.LocalRect;
        var m = context.WorldMatrix(Rect);
        if (Picture == null)
        {
            if (PlaceholderColor.A > 0)
                context.List.Rect(m, min, size, PlaceholderColor.Multiply(Tint));
            return;
        }
        if (PreserveAspect)
            (min, size) = FitInside(min, size, Picture.Width, Picture.Height);
        // Drawn much smaller than its pixels, a still picture is drawn from an averaged smaller copy.
        var drawn = Vector2.Abs(Vector2.TransformNormal(size, m));
        context.List.Picture(m, min, size, PictureLevels.For(Picture, drawn.X, drawn.Y), Tint, MirrorX ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1));
    }
}
