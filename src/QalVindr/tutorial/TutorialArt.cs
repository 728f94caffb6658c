namespace QalVindr.tutorial;

/// <summary>
/// Small drawing helpers for the tutorial's illustrations: every piece is placed by its centre relative to the
/// centre of its parent, in layout units.
/// </summary>
public static class TutorialArt
{
    public static readonly Rgba Ink = new(52, 58, 64);
    public static readonly Rgba Line = new(206, 212, 218);
    public static readonly Rgba Paper = new(253, 248, 236);
    public static readonly Rgba Soft = new(228, 238, 252);
    public static readonly Rgba Good = new(46, 160, 90);

    public static UIObject Box(UIObject parent, string name, float x, float y, float width, float height, Rgba color, float radius = 0, Rgba? outline = null)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.Center, width, height, new Vector2(x, y));
        var panel = new Panel { Color = color, CornerRadius = radius };
        if (outline is { } edge)
        {
            panel.OutlineColor = edge;
            panel.OutlineThickness = 2;
        }
        o.AddComponent(panel);
        return o;
    }

    public static UIObject Icon(UIObject parent, string name, IconShape shape, float x, float y, float side, Rgba color)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.Center, side, side, new Vector2(x, y));
        o.AddComponent(new VectorIcon { Shape = shape, Color = color });
        return o;
    }

    public static UIObject Icon(UIObject parent, string name, IconKind kind, float x, float y, float side, Rgba color) =>
        Icon(parent, name, Icons.Shape(kind), x, y, side, color);

    /// <summary>A label showing the app's text of <paramref name="key"/> in the language in use.</summary>
    public static Label Text(UIObject parent, string name, TextKey key, float x, float y, float width, float height, float size, Rgba color, TextAlignment alignment = TextAlignment.MiddleCenter, FontStyle style = FontStyle.Regular) =>
        Texts.Bind(Text(parent, name, "", x, y, width, height, size, color, alignment, style), key);

    public static Label Text(UIObject parent, string name, string text, float x, float y, float width, float height, float size, Rgba color, TextAlignment alignment = TextAlignment.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.Center, width, height, new Vector2(x, y));
        return WindowBuilder.AddLabel(o, text, size, color, alignment, style);
    }

    /// <summary>Grey bars standing for lines of text, left-aligned from <paramref name="left"/>, top line first.</summary>
    public static void TextLines(UIObject parent, string name, float left, float top, float width, int count, float gap = 14, float thickness = 6)
    {
        for (int i = 0; i < count; i++)
        {
            // Every third line is shorter, like the end of a paragraph.
            var w = i % 3 == 2 ? width * 0.6f : width;
            Box(parent, $"{name}{i}", left + w / 2, top - i * gap, w, thickness, Line, thickness / 2);
        }
    }

    /// <summary>A tick mark in the unit box.</summary>
    public static IconShape Tick() => new IconShape().Stroke(0.13f, new Vector2(0.15f, 0.5f), new Vector2(0.4f, 0.25f), new Vector2(0.85f, 0.78f));
}
