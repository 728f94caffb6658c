using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.shell;

/// <summary>Helpers shared by the window builders: a hidden full-canvas window and its title.</summary>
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
}
