/*
 * Draws the icons of the interface from strokes, discs, rings and filled polygons given as
 * coordinates. Build runs once, when the class is initialised, and fills a dictionary with one
 * shape per icon kind; Shape looks a kind up there, and Add goes through Shape to hang a coloured
 * icon under a parent object. The star is the one shape whose points are computed: StarPoints
 * supplies the corners that both the filled star and its outline use.
 */
using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.UI;

namespace QalVindr.scene;

/// <summary>The app's icons as vector shapes in a unit box (y-up), and a helper that places one.</summary>
public static class Icons
{
    /// <summary>
    /// Build must not rely on a static field declared below this one: initialisers run in textual
    /// order, so such a field would still hold its default value.
    /// </summary>
    private static readonly Dictionary<IconKind, IconShape> Shapes = Build();

    /// <summary>
    /// A kind without an entry in Build throws KeyNotFoundException, so a new IconKind needs its
    /// shape added there.
    /// </summary>
    public static IconShape Shape(IconKind kind) => Shapes[kind];

    /// <summary>Adds a child object named <paramref name="name"/> showing the icon, centred, <paramref name="side"/> units square.</summary>
    public static VectorIcon Add(UIObject parent, string name, IconKind kind, Rgba color, float side = 24)
    {
        var o = new UIObject(name);
        o.SetParent(parent);
        // Just the size is set here; the centring comes from the rect's default anchors and
        // position.
        o.Rect.SizeDelta = new Vector2(side, side);
        var icon = new VectorIcon { Shape = Shape(kind), Color = color };
        o.AddComponent(icon);
        return icon;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static Dictionary<IconKind, IconShape> Build()
    {
        const float w = 0.1f;
        // Shared by Star and StarOutline. The outline strokes all ten points and then repeats the
        // first two, so the path turns at the top tip as it does at the other corners instead of
        // ending there.
        var star = StarPoints();
        return new Dictionary<IconKind, IconShape>
        {
            [IconKind.Scanner] = new IconShape()
                .Stroke(w, P(0.1f, 0.35f), P(0.1f, 0.1f), P(0.35f, 0.1f))
                .Stroke(w, P(0.65f, 0.1f), P(0.9f, 0.1f), P(0.9f, 0.35f))
                .Stroke(w, P(0.9f, 0.65f), P(0.9f, 0.9f), P(0.65f, 0.9f))
                .Stroke(w, P(0.35f, 0.9f), P(0.1f, 0.9f), P(0.1f, 0.65f))
                .Stroke(0.06f, P(0.2f, 0.5f), P(0.8f, 0.5f)),
            [IconKind.List] = new IconShape()
                .Disc(P(0.15f, 0.78f), 0.07f).Disc(P(0.15f, 0.5f), 0.07f).Disc(P(0.15f, 0.22f), 0.07f)
                .Stroke(w, P(0.35f, 0.78f), P(0.9f, 0.78f))
                .Stroke(w, P(0.35f, 0.5f), P(0.9f, 0.5f))
                .Stroke(w, P(0.35f, 0.22f), P(0.9f, 0.22f)),
            [IconKind.Help] = new IconShape()
                .Ring(P(0.5f, 0.5f), 0.42f, 0.08f)
                .Ring(P(0.5f, 0.62f), 0.15f, 0.09f, 160, -60, 16)
                .Stroke(0.09f, P(0.57f, 0.5f), P(0.5f, 0.42f), P(0.5f, 0.35f))
                .Disc(P(0.5f, 0.22f), 0.055f),
            [IconKind.Close] = new IconShape()
                .Stroke(0.11f, P(0.2f, 0.2f), P(0.8f, 0.8f))
                .Stroke(0.11f, P(0.2f, 0.8f), P(0.8f, 0.2f)),
            [IconKind.Star] = StarFill(star),
            [IconKind.StarOutline] = new IconShape().Stroke(0.07f, [.. star, star[0], star[1]]),
            [IconKind.Link] = new IconShape()
                .Ring(P(0.35f, 0.35f), 0.2f, 0.09f, 45, 315)
                .Ring(P(0.65f, 0.65f), 0.2f, 0.09f, 225, 495)
                .Stroke(0.09f, P(0.4f, 0.4f), P(0.6f, 0.6f)),
            [IconKind.Video] = new IconShape()
                .Ring(P(0.5f, 0.5f), 0.42f, 0.08f)
                .Fill(P(0.4f, 0.3f), P(0.72f, 0.5f), P(0.4f, 0.7f)),
            [IconKind.Store] = new IconShape()
                .Fill(P(0.15f, 0.1f), P(0.85f, 0.1f), P(0.9f, 0.62f), P(0.1f, 0.62f))
                .Ring(P(0.5f, 0.62f), 0.18f, 0.08f, 0, 180, 16),
            [IconKind.Music] = new IconShape()
                .Disc(P(0.3f, 0.22f), 0.13f).Disc(P(0.75f, 0.3f), 0.13f)
                .Stroke(0.07f, P(0.41f, 0.22f), P(0.41f, 0.85f), P(0.86f, 0.92f), P(0.86f, 0.3f))
                .Stroke(0.07f, P(0.41f, 0.7f), P(0.86f, 0.77f)),
            [IconKind.Audio] = new IconShape()
                .Fill(P(0.1f, 0.38f), P(0.28f, 0.38f), P(0.5f, 0.18f), P(0.5f, 0.82f), P(0.28f, 0.62f), P(0.1f, 0.62f))
                .Ring(P(0.5f, 0.5f), 0.2f, 0.07f, -45, 45, 8)
                .Ring(P(0.5f, 0.5f), 0.36f, 0.07f, -45, 45, 10),
            [IconKind.Back] = new IconShape().Stroke(0.12f, P(0.65f, 0.15f), P(0.3f, 0.5f), P(0.65f, 0.85f)),
            [IconKind.Next] = new IconShape().Stroke(0.12f, P(0.35f, 0.15f), P(0.7f, 0.5f), P(0.35f, 0.85f)),
            [IconKind.Home] = new IconShape()
                .Fill(P(0.5f, 0.92f), P(0.92f, 0.52f), P(0.08f, 0.52f))
                .Fill(P(0.2f, 0.08f), P(0.8f, 0.08f), P(0.8f, 0.52f), P(0.2f, 0.52f)),
            [IconKind.Search] = new IconShape()
                .Ring(P(0.42f, 0.58f), 0.27f, 0.09f)
                .Stroke(0.12f, P(0.62f, 0.38f), P(0.88f, 0.12f)),
        };
    }

    /// <summary>
    /// Returns ten corners, counter-clockwise from the top tip, with tips at even indices and
    /// notches at odd ones; StarFill depends on this order.
    /// </summary>
    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 0.46f : 0.19f;
            // Steps of 36 degrees from straight up: i = 0 gives the tip (0.5, 0.94), and i = 1
            // lies at 126 degrees on the small radius, about (0.39, 0.63).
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
        // Joins each tip to the notches on both sides of it. The modulo closes the circle: i = 0
        // takes points 9, 0 and 1, where i - 1 would be out of range.
        for (int i = 0; i < 10; i += 2)
            shape.Fill(star[(i + 9) % 10], star[i], star[(i + 1) % 10]);
        return shape;
    }
}
