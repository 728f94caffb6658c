namespace QalVindr.shell.kit;

/// <summary>The app's icons as vector shapes in a unit box (y-up), and a helper that places one.</summary>
public static class Icons
{
    private static readonly Dictionary<IconKind, IconShape> Shapes = Build();

    public static IconShape Shape(IconKind kind) => Shapes[kind];

    /// <summary>Adds a child object named <paramref name="name"/> showing the icon, centred, <paramref name="side"/> units square.</summary>
    public static VectorIcon Add(UIObject parent, string name, IconKind kind, Rgba color, float side = 24)
    {
        var o = parent.CreateChild(name);
        o.Rect.SizeDelta = new Vector2(side, side);
        var icon = new VectorIcon { Shape = Shape(kind), Color = color };
        o.AddComponent(icon);
        return icon;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static Dictionary<IconKind, IconShape> Build()
    {
        // One stroke weight for every outline icon, so they read as one set next to each other.
        const float w = 0.09f;
        var star = StarPoints();
        return new Dictionary<IconKind, IconShape>
        {
            [IconKind.Scanner] = new IconShape()
                .Stroke(w, P(0.1f, 0.35f), P(0.1f, 0.1f), P(0.35f, 0.1f))
                .Stroke(w, P(0.65f, 0.1f), P(0.9f, 0.1f), P(0.9f, 0.35f))
                .Stroke(w, P(0.9f, 0.65f), P(0.9f, 0.9f), P(0.65f, 0.9f))
                .Stroke(w, P(0.35f, 0.9f), P(0.1f, 0.9f), P(0.1f, 0.65f))
                .Stroke(w, P(0.26f, 0.5f), P(0.74f, 0.5f)),
            [IconKind.List] = new IconShape()
                .Disc(P(0.15f, 0.78f), 0.07f).Disc(P(0.15f, 0.5f), 0.07f).Disc(P(0.15f, 0.22f), 0.07f)
                .Stroke(w, P(0.35f, 0.78f), P(0.9f, 0.78f))
                .Stroke(w, P(0.35f, 0.5f), P(0.9f, 0.5f))
                .Stroke(w, P(0.35f, 0.22f), P(0.9f, 0.22f)),
            [IconKind.Help] = new IconShape()
                .Ring(P(0.5f, 0.5f), 0.41f, w)
                .Ring(P(0.5f, 0.62f), 0.14f, w, 160, -60, 16)
                .Stroke(w, P(0.57f, 0.5f), P(0.5f, 0.43f), P(0.5f, 0.36f))
                .Disc(P(0.5f, 0.22f), 0.055f),
            [IconKind.Close] = new IconShape()
                .Stroke(w, P(0.22f, 0.22f), P(0.78f, 0.78f))
                .Stroke(w, P(0.22f, 0.78f), P(0.78f, 0.22f)),
            // A door frame open to the right, with an arrow going out through it.
            [IconKind.Exit] = new IconShape()
                .Stroke(w, P(0.52f, 0.26f), P(0.52f, 0.12f), P(0.14f, 0.12f), P(0.14f, 0.88f), P(0.52f, 0.88f), P(0.52f, 0.74f))
                .Stroke(w, P(0.36f, 0.5f), P(0.88f, 0.5f))
                .Stroke(w, P(0.72f, 0.66f), P(0.88f, 0.5f), P(0.72f, 0.34f)),
            [IconKind.Star] = StarFill(star),
            [IconKind.StarOutline] = new IconShape().Stroke(0.075f, [.. star, star[0], star[1]]),
            // Two chain links on the diagonal, each a capsule outline, overlapping in the middle.
            [IconKind.Link] = new IconShape()
                .Stroke(w, Capsule(P(0.36f, 0.36f), 0.13f, 0.13f))
                .Stroke(w, Capsule(P(0.64f, 0.64f), 0.13f, 0.13f)),
            [IconKind.Video] = new IconShape()
                .Ring(P(0.5f, 0.5f), 0.41f, w)
                .Fill(P(0.41f, 0.31f), P(0.71f, 0.5f), P(0.41f, 0.69f)),
            [IconKind.Store] = new IconShape()
                .Fill(P(0.15f, 0.1f), P(0.85f, 0.1f), P(0.9f, 0.62f), P(0.1f, 0.62f))
                .Ring(P(0.5f, 0.62f), 0.17f, w, 0, 180, 16),
            [IconKind.Music] = new IconShape()
                .Disc(P(0.3f, 0.22f), 0.13f).Disc(P(0.75f, 0.3f), 0.13f)
                .Stroke(0.07f, P(0.41f, 0.22f), P(0.41f, 0.85f), P(0.86f, 0.92f), P(0.86f, 0.3f))
                .Stroke(0.07f, P(0.41f, 0.7f), P(0.86f, 0.77f)),
            [IconKind.Audio] = new IconShape()
                .Fill(P(0.1f, 0.38f), P(0.28f, 0.38f), P(0.5f, 0.18f), P(0.5f, 0.82f), P(0.28f, 0.62f), P(0.1f, 0.62f))
                .Ring(P(0.52f, 0.5f), 0.18f, 0.075f, -45, 45, 8)
                .Ring(P(0.52f, 0.5f), 0.34f, 0.075f, -45, 45, 10),
            [IconKind.Back] = new IconShape().Stroke(w, P(0.62f, 0.18f), P(0.3f, 0.5f), P(0.62f, 0.82f)),
            [IconKind.Next] = new IconShape().Stroke(w, P(0.38f, 0.18f), P(0.7f, 0.5f), P(0.38f, 0.82f)),
            // Roof and walls in one outline, with a door.
            [IconKind.Home] = new IconShape()
                .Stroke(w, P(0.08f, 0.5f), P(0.5f, 0.88f), P(0.92f, 0.5f))
                .Stroke(w, P(0.2f, 0.58f), P(0.2f, 0.12f), P(0.8f, 0.12f), P(0.8f, 0.58f))
                .Fill(P(0.41f, 0.12f), P(0.59f, 0.12f), P(0.59f, 0.36f), P(0.41f, 0.36f)),
            [IconKind.Search] = new IconShape()
                .Ring(P(0.43f, 0.57f), 0.27f, w)
                .Stroke(0.11f, P(0.63f, 0.37f), P(0.86f, 0.14f)),
            // A camera body with its lens, and the bump of the viewfinder on top.
            [IconKind.Camera] = new IconShape()
                .Stroke(w, P(0.08f, 0.22f), P(0.92f, 0.22f), P(0.92f, 0.7f), P(0.08f, 0.7f), P(0.08f, 0.22f), P(0.92f, 0.22f))
                .Fill(P(0.34f, 0.7f), P(0.66f, 0.7f), P(0.6f, 0.82f), P(0.4f, 0.82f))
                .Ring(P(0.5f, 0.46f), 0.15f, w),
            // Two arrow heads facing a dashed line: a picture turned left to right.
            [IconKind.Mirror] = new IconShape()
                .Fill(P(0.08f, 0.5f), P(0.38f, 0.78f), P(0.38f, 0.22f))
                .Stroke(w, P(0.92f, 0.5f), P(0.62f, 0.78f), P(0.62f, 0.22f), P(0.92f, 0.5f), P(0.62f, 0.78f))
                .Stroke(0.06f, P(0.5f, 0.1f), P(0.5f, 0.26f))
                .Stroke(0.06f, P(0.5f, 0.42f), P(0.5f, 0.58f))
                .Stroke(0.06f, P(0.5f, 0.74f), P(0.5f, 0.9f)),
        };
    }

    // A closed capsule outline on the 45-degree diagonal: two half circles of radius r joined by straight sides.
    private static Vector2[] Capsule(Vector2 centre, float halfLength, float r)
    {
        const int half = 12;
        var axis = Vector2.Normalize(new Vector2(1, 1));
        var points = new List<Vector2>();
        var baseAngle = MathF.Atan2(axis.Y, axis.X);
        for (int end = 0; end < 2; end++)
        {
            var c = centre + (end == 0 ? halfLength : -halfLength) * axis;
            var from = baseAngle - MathF.PI / 2 + end * MathF.PI;
            for (int i = 0; i <= half; i++)
            {
                var a = from + i * MathF.PI / half;
                points.Add(c + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        points.Add(points[0]);
        points.Add(points[1]);
        return [.. points];
    }

    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 0.46f : 0.19f;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = P(0.5f + r * MathF.Cos(a), 0.48f + r * MathF.Sin(a));
        }
        return points;
    }

    // A star is not convex: fill it as the centre pentagon plus five tip triangles.
    private static IconShape StarFill(Vector2[] star)
    {
        var shape = new IconShape();
        shape.Fill(star[1], star[3], star[5], star[7], star[9]);
        for (int i = 0; i < 10; i += 2)
            shape.Fill(star[(i + 9) % 10], star[i], star[(i + 1) % 10]);
        return shape;
    }
}
