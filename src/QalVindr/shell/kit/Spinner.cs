namespace QalVindr.shell.kit;

/// <summary>A waiting indicator: a three-quarter arc that turns clockwise once a second while shown.</summary>
public static class Spinner
{
    public const string DefaultName = "spinner";

    private static readonly IconShape Arc = new IconShape().Ring(new Vector2(0.5f, 0.5f), 0.4f, 0.12f, 0, 270, 36);

    /// <summary>Adds a spinner centred in <paramref name="parent"/>, offset by <paramref name="offset"/>.</summary>
    public static SpinAnim Add(UIObject parent, Rgba color, float side = 48, Vector2 offset = default, string name = DefaultName)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.Center, side, side, offset);
        o.AddComponent(new VectorIcon { Shape = Arc, Color = color });
        var spin = new SpinAnim();
        o.AddComponent(spin);
        return spin;
    }
}
