using QalVindr.Platform.Rendering;

namespace QalVindr.scene;

/// <summary>The colours and sizes shared by the windows of the main scene.</summary>
public static class Theme
{
    public static readonly Rgba Background = new(245, 246, 250);
    public static readonly Rgba Card = Rgba.White;
    public static readonly Rgba Shade = new(0, 0, 0, 140);
    public static readonly Rgba Accent = new(33, 111, 219);
    public static readonly Rgba Text = new(33, 37, 41);
    public const float TitleSize = 26;
    public const float BodySize = 18;
}
