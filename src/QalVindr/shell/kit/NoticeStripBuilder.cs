namespace QalVindr.shell.kit;

/// <summary>
/// Builds the notice strip: an opaque band across the top of the canvas with the notice's text and a close
/// button. While it is shown the windows below it start under it, so it never covers what they show.
/// </summary>
public static class NoticeStripBuilder
{
    public const string Name = "NoticeStrip";

    /// <summary>The strip's height with one line of text.</summary>
    public const float MinHeight = 48;

    public const float CloseSide = 40;

    /// <summary>A pale amber: a problem to know about, not an alarm.</summary>
    public static readonly Rgba Fill = new(255, 244, 214);

    public static readonly Rgba Edge = new(232, 200, 120);

    /// <summary>
    /// Builds the strip as the last child of <paramref name="canvas"/>, so that it is drawn over everything;
    /// <paramref name="windows"/> are moved down under it while it is shown.
    /// </summary>
    public static NoticeStrip Build(UIObject canvas, IReadOnlyList<UIObject>? windows = null)
    {
        var holder = canvas.CreateChild(Name);
        holder.Rect.SetPreset(LayoutPreset.Full);

        var strip = holder.CreateChild("notice");
        strip.Rect.SetPreset(LayoutPreset.TopWide, height: MinHeight);
        strip.AddComponent(new Panel { Color = Fill, RaycastTarget = true });
        var line = strip.CreateChild("line");
        line.Rect.SetPreset(LayoutPreset.BottomWide, height: 1);
        line.AddComponent(new Panel { Color = Edge, RaycastTarget = false });

        var text = strip.CreateChild("tNotice");
        text.Rect.Stretch(Theme.Space2, Theme.Space1, Theme.Space2 + CloseSide + Theme.Space1, Theme.Space1);
        var label = WindowBuilder.AddLabel(text, "", Theme.SmallSize, Theme.Text, TextAlignment.MiddleLeft, FontStyle.Bold);
        label.RichText = false;

        var close = strip.CreateChild("bCloseNotice");
        close.Rect.SetPreset(LayoutPreset.CenterRight, CloseSide, CloseSide, new Vector2(-Theme.Space1, 0));
        var back = new Panel { CornerRadius = Theme.RadiusSmall };
        close.AddComponent(back);
        var button = new Button { TargetPanel = back, NormalColor = Fill, HoverColor = Edge, PressedColor = Edge, DisabledColor = Fill };
        back.Color = Fill;
        close.AddComponent(button);
        Icons.Add(close, "icon", IconKind.Close, Theme.Text, 20);

        var notices = new NoticeStrip { Strip = strip, NoticeLabel = label, CloseButton = button, Windows = windows?.ToList() ?? [] };
        holder.AddComponent(notices);
        return notices;
    }
}
