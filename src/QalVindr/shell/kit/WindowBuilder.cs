namespace QalVindr.shell.kit;

/// <summary>Helpers shared by the window builders: a hidden full-canvas window, its title, labels, the accent pill button.</summary>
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
        return AddLabel(title, text, Theme.TitleSize, Theme.Text, TextAlignment.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>A label on <paramref name="o"/> showing <paramref name="text"/> as it is.</summary>
    public static Label AddLabel(UIObject o, string text, float size, Rgba color, TextAlignment alignment, FontStyle style = FontStyle.Regular, bool wrap = true)
    {
        var label = new Label { Text = text, FontSize = size, Color = color, Alignment = alignment, Style = style, Wrap = wrap };
        o.AddComponent(label);
        return label;
    }

    /// <summary>A label on <paramref name="o"/> showing the app's text of <paramref name="key"/> in the language in use.</summary>
    public static Label AddLabel(UIObject o, TextKey key, float size, Rgba color, TextAlignment alignment, FontStyle style = FontStyle.Regular, bool wrap = true) =>
        Texts.Bind(AddLabel(o, "", size, color, alignment, style, wrap), key);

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
        AddLabel(label, text, Theme.BodySize, Theme.OnAccent, TextAlignment.MiddleCenter, FontStyle.Bold);
        return button;
    }
}
