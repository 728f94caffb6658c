namespace QalVindr.Platform.SceneGraph;

/// <summary>The axes along which a rectangle's size changed.</summary>
[Flags]
internal enum RectAxes
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Both = Horizontal | Vertical,
}
