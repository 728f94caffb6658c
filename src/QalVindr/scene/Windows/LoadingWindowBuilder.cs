using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.scene.Windows;

/// <summary>Builds the loading window: a title, the progress bar (0 to 100), the percentage and its behaviour.</summary>
public static class LoadingWindowBuilder
{
    public static readonly Rgba Background = new(0x1E, 0x3A, 0x5F);
    public static readonly Rgba Accent = new(0xF2, 0xA9, 0x00);

    /// <summary>Fills <paramref name="window"/> (stretched over its parent) and returns its <see cref="LoadingScreen"/>.</summary>
    public static LoadingScreen Build(UIObject window)
    {
        window.Rect.Stretch();
        window.AddComponent<Panel>().Color = Background;

        var title = Child(window, "title", new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.7f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "QalVindr";
        titleLabel.FontSize = 40;
        titleLabel.Style = FontStyle.Bold;
        titleLabel.Color = Rgba.White;
        titleLabel.Alignment = TextAlignment.MiddleCenter;

        var subtitle = Child(window, "subtitle", new Vector2(0.1f, 0.49f), new Vector2(0.9f, 0.55f));
        var subtitleLabel = subtitle.AddComponent<Label>();
        subtitleLabel.Text = "Loading the questions of your books…";
        subtitleLabel.FontSize = 16;
        subtitleLabel.Color = Rgba.White;
        subtitleLabel.Alignment = TextAlignment.MiddleCenter;

        var bar = Child(window, "progressBar", new Vector2(0.12f, 0.42f), new Vector2(0.88f, 0.45f));
        bar.AddComponent<Panel>().Color = new Rgba(255, 255, 255, 60);
        var slider = bar.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.Value = 0;

        var percent = Child(window, "tPercent", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.4f));
        var percentLabel = percent.AddComponent<Label>();
        percentLabel.Text = "0 %";
        percentLabel.FontSize = 20;
        percentLabel.Color = Accent;
        percentLabel.Alignment = TextAlignment.UpperCenter;

        var screen = window.AddComponent<LoadingScreen>();
        screen.tPercent = percentLabel;
        screen.progressBar = slider;
        return screen;
    }

    private static UIObject Child(UIObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var child = new UIObject(name);
        child.SetParent(parent);
        child.Rect.SetAnchors(anchorMin, anchorMax);
        child.Rect.SizeDelta = Vector2.Zero;
        child.Rect.AnchoredPosition = Vector2.Zero;
        return child;
    }
}
