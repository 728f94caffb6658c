/*
 * Maps a shape's unit-box points into the component's rectangle and draws the fills, then the
 * strokes over them. Draw calls Layout only when the size differs from the one the point buffers
 * were built for; setting Shape or cloning resets that size to force a rebuild, while Color is
 * read at draw time and needs none.
 */
using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>Draws an <see cref="IconShape"/> in a square centred in its rectangle, in one colour.</summary>
public sealed class VectorIcon : Component
{
    private IconShape? shape;
    private Vector2[][] fillBuffers = [];
    private Vector2[][] strokeBuffers = [];
    private Vector2 laidOutFor = new(-1, -1);

    public IconShape? Shape
    {
        get => shape;
        set
        {
            shape = value;
            laidOutFor = new Vector2(-1, -1);
        }
    }

    public Rgba Color { get; set; } = Rgba.Black;

    protected internal override void Draw(DrawContext context)
    {
        if (shape == null)
            return;
        var (min, size) = Rect.LocalRect;
        if (size != laidOutFor)
            Layout(min, size);
        var m = context.WorldMatrix(Rect);
        foreach (var polygon in fillBuffers)
            context.List.Polygon(m, polygon, Color);
        // Layout keeps the order of shape.Strokes, so index i pairs points with their width, which
        // is in unit-box terms and scales with the icon.
        for (int i = 0; i < strokeBuffers.Length; i++)
            context.List.Lines(m, strokeBuffers[i], shape.Strokes[i].Width * Side(size), Color);
    }

    private static float Side(Vector2 size) => MathF.Min(size.X, size.Y);

    // The unit-box points are mapped once per size, so drawing an unchanged icon allocates nothing.
    private void Layout(Vector2 min, Vector2 size)
    {
        var side = Side(size);
        // Centres the square: for size (40, 20) the side is 20 and the origin min + (10, 0), so
        // point (0.5, 0.5) lands on min + (20, 10).
        var origin = min + (size - new Vector2(side)) / 2;
        fillBuffers = shape!.Fills.Select(p => p.Select(q => origin + q * side).ToArray()).ToArray();
        strokeBuffers = shape.Strokes.Select(s => s.Points.Select(q => origin + q * side).ToArray()).ToArray();
        laidOutFor = size;
    }

    protected internal override void OnCloned(Component original, CloneMap map) => laidOutFor = new Vector2(-1, -1);
}
