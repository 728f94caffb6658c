namespace QalVindr.shell.kit;

/// <summary>
/// The app's mark: the scanner's frame in white on a rounded square of the brand colour. It is drawn, like every
/// other picture of the app, from shapes, so the window icon and the icon files come from the same drawing.
/// </summary>
public static class AppMark
{
    /// <summary>Fills <paramref name="square"/>, a square object <paramref name="side"/> units wide, with the mark.</summary>
    public static void Build(UIObject square, float side)
    {
        var back = square.CreateChild("markBack");
        back.Rect.Stretch();
        back.AddComponent(new Panel { Color = Theme.Accent, CornerRadius = side * 0.22f, RaycastTarget = false });
        Icons.Add(square, "markFrame", IconKind.Scanner, Theme.OnAccent, side * 0.66f);
    }
}
