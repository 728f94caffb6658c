using System.Numerics;

namespace QalVindr.Platform.UI;

/// <summary>
/// A vector icon: filled convex polygons and stroked line strips in a unit box (0..1 on both axes, y-up),
/// scaled to the rectangle that shows it.
/// </summary>
public sealed class IconShape
{
    private readonly List<Vector2[]> fills = [];
    private readonly List<(Vector2[] Points, float Width)> strokes = [];

    public IReadOnlyList<Vector2[]> Fills => fills;

    /// <summary>Line strips with their width as a fraction of the box side.</summary>
    public IReadOnlyList<(Vector2[] Points, float Width)> Strokes => strokes;

    /// <summary>Adds a filled convex polygon.</summary>
    public IconShape Fill(params Vector2[] points)
    {
        fills.Add(points);
        return this;
    }

    /// <summary>Adds a line strip of <paramref name="width"/> (a fraction of the box side).</summary>
    public IconShape Stroke(float width, params Vector2[] points)
    {
        strokes.Add((points, width));
        return this;
    }

    /// <summary>Adds a filled circle as a polygon.</summary>
    public IconShape Disc(Vector2 centre, float radius, int segments = 24)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            points[i] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Fill(points);
    }

    /// <summary>Adds a circle outline (or an arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>).</summary>
    public IconShape Ring(Vector2 centre, float radius, float width, float fromDegrees = 0, float toDegrees = 360, int segments = 32)
    {
        var count = Math.Max(2, (int)MathF.Ceiling(segments * Math.Abs(toDegrees - fromDegrees) / 360f) + 1);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / (count - 1)) * MathF.PI / 180f;
            points[i] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Stroke(width, points);
    }
}
