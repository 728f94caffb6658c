namespace QalVindr.shell.kit;

/// <summary>
/// The look shared by every window: one brand colour with its hover and pressed shades, neutral surfaces, an
/// 8-unit spacing grid, rounded cards, two reading sizes and one heading size.
/// </summary>
public static class Theme
{
    // Brand
    public static readonly Rgba Accent = new(33, 111, 219);
    public static readonly Rgba AccentHover = new(58, 132, 232);
    public static readonly Rgba AccentPressed = new(22, 82, 168);
    public static readonly Rgba AccentSoft = new(230, 239, 252);
    public static readonly Rgba AccentSoftPressed = new(205, 222, 247);
    public static readonly Rgba OnAccent = Rgba.White;

    // Neutral surfaces and ink
    public static readonly Rgba Background = new(245, 246, 250);
    public static readonly Rgba Card = Rgba.White;
    public static readonly Rgba Sunken = new(233, 236, 241);
    public static readonly Rgba SunkenPressed = new(214, 219, 226);
    public static readonly Rgba Line = new(220, 224, 230);
    public static readonly Rgba Text = new(33, 37, 41);
    public static readonly Rgba Muted = new(100, 108, 118);
    public static readonly Rgba Disabled = new(196, 201, 208);
    public static readonly Rgba Shade = new(0, 0, 0, 140);

    // Dark surfaces over and around the camera picture
    public static readonly Rgba Dark = new(28, 31, 36);
    public static readonly Rgba DarkRaised = new(44, 48, 56);
    public static readonly Rgba Overlay = new(16, 18, 22, 200);
    public static readonly Rgba OnDark = new(236, 238, 242);
    public static readonly Rgba OnDarkMuted = new(160, 166, 176);

    // Spacing: multiples of one 8-unit step.
    public const float Unit = 8;
    public const float Space1 = Unit;
    public const float Space2 = 2 * Unit;
    public const float Space3 = 3 * Unit;
    public const float Space4 = 4 * Unit;

    // Corners
    public const float RadiusSmall = 8;
    public const float RadiusCard = 16;

    // Control heights
    public const float ButtonHeight = 48;
    public const float IconSize = 24;

    // Type: a heading size and two reading sizes.
    public const float TitleSize = 24;
    /// <summary>Reading text: 16 logical pixels at the normal reading size, as a desktop's own text.</summary>
    public const float BodySize = 16;

    /// <summary>How far one wheel notch scrolls a reading page: three lines of body text.</summary>
    public static float WheelStep => 3 * Font.Get(FontStyle.Regular).LineHeight(BodySize);
    public const float SmallSize = 14;

    /// <summary>Only for the one-word captions under icons and on code tiles, never for reading text.</summary>
    public const float CaptionSize = 12;

    /// <summary>Filled brand button: accent, lighter on hover, darker while pressed.</summary>
    public static Button Primary(Button button) => Style(button, Accent, AccentHover, AccentPressed, Disabled);

    /// <summary>A button on a card surface: the card colour, tinted with the brand on hover and press.</summary>
    public static Button OnCard(Button button) => Style(button, Card, AccentSoft, AccentSoftPressed, Sunken);

    /// <summary>A quiet grey button beside a primary one.</summary>
    public static Button Secondary(Button button) => Style(button, Sunken, AccentSoft, SunkenPressed, Sunken);

    private static Button Style(Button button, Rgba normal, Rgba hover, Rgba pressed, Rgba disabled)
    {
        button.NormalColor = normal;
        button.HoverColor = hover;
        button.PressedColor = pressed;
        button.DisabledColor = disabled;
        return button;
    }
}
