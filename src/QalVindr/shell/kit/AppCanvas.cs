namespace QalVindr.shell.kit;

/// <summary>The logical sizes the app's windows are laid out for.</summary>
public static class AppCanvas
{
    /// <summary>The canvas of a window at its first start: 450 x 800 logical pixels.</summary>
    public static readonly Vector2 Size = new(450, 800);

    /// <summary>The smallest canvas every screen is laid out for; a smaller window shows it scaled down.</summary>
    public static readonly Vector2 MinimumSize = new(360, 480);
}
