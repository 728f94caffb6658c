using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.shell;

/// <summary>
/// Builds the notice strip: a dark rounded card across the top of the canvas, under the row of titles and
/// close buttons, over every window and dialog. Tapping it hides the notice.
/// </summary>
public static class NoticeStripBuilder
{
    public const string Name = "NoticeStrip";

    /// <summary>Where the strip's top edge sits below the canvas top: clear of every window's title row.</summary>
    public const float TopOffset = 80;

    public const float Height = 72;

    /// <summary>Builds the strip as the last child of <paramref name="canvas"/>, so that it is drawn over everything.</summary>
    public static NoticeStrip Build(UIObject canvas)
    {
        var holder = canvas.CreateChild(Name);
        holder.Rect.SetPreset(LayoutPreset.Full);

        var strip = holder.CreateChild("notice");
        strip.Rect.SetPreset(LayoutPreset.TopWide, height: Height, offset: new Vector2(0, -TopOffset), margin: Theme.Space2);
        var panel = new Panel { Color = Theme.Overlay, CornerRadius = Theme.RadiusCard, RaycastTarget = true };
        strip.AddComponent(panel);
        var button = new Button { TargetPanel = panel, NormalColor = Theme.Overlay, HoverColor = Theme.DarkRaised, PressedColor = Theme.Dark, DisabledColor = Theme.Overlay };
        strip.AddComponent(button);

        var text = strip.CreateChild("tNotice");
        text.Rect.Stretch(Theme.Space2, Theme.Space1, Theme.Space2, Theme.Space1);
        var label = new Label
        {
            FontSize = Theme.SmallSize,
            Style = FontStyle.Bold,
            Color = Theme.OnDark,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = true,
        };
        text.AddComponent(label);

        var notices = new NoticeStrip { strip = strip, tNotice = label, bNotice = button };
        holder.AddComponent(notices);
        return notices;
    }
}
