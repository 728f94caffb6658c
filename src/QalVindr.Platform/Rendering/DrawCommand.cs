using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    Rect,

    /// <summary>A rectangle outline of <see cref="DrawCommand.Thickness"/>.</summary>
    RectOutline,

    /// <summary>A picture (or a part of it given by the UV rectangle) stretched over the rectangle, tinted.</summary>
    Picture,

    /// <summary>A run of text of one style whose baseline starts at the rectangle's minimum corner.</summary>
    Text,

    /// <summary>Restricts later drawing to the rectangle (intersected with the current clip).</summary>
    PushClip,

    /// <summary>Restores the clip that was in force before the matching push.</summary>
    PopClip,

    /// <summary>A filled convex polygon or strip given by <see cref="DrawCommand.Points"/> in local space (vector icons).</summary>
    Polygon,

    /// <summary>A line strip through <see cref="DrawCommand.Points"/> of <see cref="DrawCommand.Thickness"/>.</summary>
    Lines,
}

/// <summary>
/// One entry of a frame's draw list. Geometry is in the command's local space (y-up) and
/// <see cref="Transform"/> maps it to canvas space.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Matrix3x2 Transform;
    public Vector2 Min;
    public Vector2 Size;
    public Rgba Color;
    public float CornerRadius;
    public float Thickness;

    /// <summary>The picture of a <see cref="DrawCommandKind.Picture"/> command.</summary>
    public Picture? Picture;

    /// <summary>The picture's part: u0, v0 (top-left) and u1, v1 (bottom-right), in 0..1.</summary>
    public Vector4 Uv;

    /// <summary>The text of a <see cref="DrawCommandKind.Text"/> command; the run is <see cref="TextStart"/> and <see cref="TextLength"/>.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;
    public FontStyle FontStyle;

    /// <summary>Points of a polygon or line command; shared, not copied.</summary>
    public Vector2[]? Points;
}
