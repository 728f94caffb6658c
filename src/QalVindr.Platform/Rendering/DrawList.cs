/*
 * Collects a frame's drawing as a flat array of commands that callers append in painter's order.
 * Each drawing method calls Add for a cleared slot and fills in just the fields its kind uses.
 * Clear rewinds the count and keeps the array, so after it has grown to the largest frame, later
 * frames reuse its slots.
 */
using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Rendering;

/// <summary>The drawing of one frame, in painter's order. Reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>
    /// A view of the array, not a copy: take it after the last Add, since growth moves the list to
    /// a new array and Clear lets slots be overwritten.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>
    /// The returned reference points into the array, so fill it in before the next Add; after a
    /// resize it would write to the abandoned array.
    /// </summary>
    public ref DrawCommand Add(DrawCommandKind kind, in Matrix3x2 transform)
    {
        // Doubles when full, so the 257th command grows 256 slots to 512.
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        // Slots keep an earlier frame's values; without this reset a square rectangle could
        // inherit a text or picture reference.
        c = default;
        c.Kind = kind;
        c.Transform = transform;
        return ref c;
    }

    public void Rect(in Matrix3x2 transform, Vector2 min, Vector2 size, Rgba color, float cornerRadius = 0)
    {
        ref var c = ref Add(DrawCommandKind.Rect, transform);
        c.Min = min;
        c.Size = size;
        c.Color = color;
        c.CornerRadius = cornerRadius;
    }

    public void RectOutline(in Matrix3x2 transform, Vector2 min, Vector2 size, Rgba color, float thickness, float cornerRadius = 0)
    {
        ref var c = ref Add(DrawCommandKind.RectOutline, transform);
        c.Min = min;
        c.Size = size;
        c.Color = color;
        c.Thickness = thickness;
        c.CornerRadius = cornerRadius;
    }

    public void Picture(in Matrix3x2 transform, Vector2 min, Vector2 size, Picture picture, Rgba tint, Vector4 uv)
    {
        ref var c = ref Add(DrawCommandKind.Picture, transform);
        c.Min = min;
        c.Size = size;
        c.Picture = picture;
        c.Color = tint;
        c.Uv = uv;
    }

    public void Text(in Matrix3x2 transform, Vector2 baselineStart, string text, int start, int length, float fontSize, FontStyle style, Rgba color)
    {
        ref var c = ref Add(DrawCommandKind.Text, transform);
        c.Min = baselineStart;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.FontSize = fontSize;
        c.FontStyle = style;
        c.Color = color;
    }

    public void PushClip(in Matrix3x2 transform, Vector2 min, Vector2 size)
    {
        ref var c = ref Add(DrawCommandKind.PushClip, transform);
        c.Min = min;
        c.Size = size;
    }

    public void PopClip() => Add(DrawCommandKind.PopClip, Matrix3x2.Identity);

    /// <summary>
    /// The points array is stored by reference, so changes made before the list is read show up in
    /// the drawing.
    /// </summary>
    public void Polygon(in Matrix3x2 transform, Vector2[] points, Rgba color)
    {
        ref var c = ref Add(DrawCommandKind.Polygon, transform);
        c.Points = points;
        c.Color = color;
    }

    public void Lines(in Matrix3x2 transform, Vector2[] points, float thickness, Rgba color)
    {
        ref var c = ref Add(DrawCommandKind.Lines, transform);
        c.Points = points;
        c.Thickness = thickness;
        c.Color = color;
    }
}
