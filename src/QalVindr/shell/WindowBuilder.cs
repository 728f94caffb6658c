using System.Numerics;
using QalVindr.language;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.shell;

/// <summary>Helpers shared by the window builders: a hidden full-canvas window, its title, the accent pill button.</summary>
public static class WindowBuilder
{
    /// <summary>A full-canvas window under <paramref name="canvas"/>, hidden until the app manager shows it.</summary>
    public static UIObject CreateWindow(UIObject canvas, string name)
    {
        var window = new UIObject(name);
        window.SetActive(false);
        window.SetParent(canvas);
        window.Rect.Stretch();
        window.AddComponent(new Panel { Color = Theme.Background });
        return window;
    }

    /// <summary>A child "title" label across the top of <paramref name="window"/>.</summary>
    public static Label AddTitle(UIObject window, string text)
    {
        var title = window.CreateChild("title");
        title.Rect.SetPreset(LayoutPreset.TopWide, height: 48, offset: new Vector2(0, -24), margin: 20);
        var label = new Label
        {
            Text = text,
            FontSize = Theme.TitleSize,
            Style = FontStyle.Bold,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
        };
        title.AddComponent(label);
        return label;
    }

    /// <summary>An accent pill with an icon before its label, placed by <paramref name="place"/>.</summary>
    public static Button PillButton(UIObject parent, string name, IconKind kind, TextKey text, LayoutPreset place, Vector2 offset, float width)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(place, width, Theme.ButtonHeight, offset);
        var back = new Panel { CornerRadius = Theme.ButtonHeight / 2 };
        o.AddComponent(back);
        var button = Theme.Primary(new Button { TargetPanel = back });
        o.AddComponent(button);
        var icon = Icons.Add(o, "icon", kind, Theme.OnAccent, Theme.IconSize);
        icon.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.Rect.AnchoredPosition = new Vector2(Theme.Space2, 0);
        var label = o.CreateChild("label");
        // The text keeps a step's room from the icon, however it is centred.
        label.Rect.Stretch(Theme.Space2 + Theme.IconSize + Theme.Space1, 0, Theme.Space2, 0);
        Texts.Bind((Label)label.AddComponent(new Label { FontSize = Theme.BodySize, Style = FontStyle.Bold, Color = Theme.OnAccent, Alignment = TextAlignment.MiddleCenter }), text);
        return button;
    }
}
