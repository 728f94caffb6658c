using System.Numerics;
using QalVindr.language;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.shell;

/// <summary>
/// Builds the loading window: a title, the progress bar (0 to 100), the percentage, the spinner and its
/// behaviour; the hint under the percentage is shown only when the questions could not be loaded.
/// </summary>
public static class LoadingWindowBuilder
{
    public const string Name = AppManager.STATE_LOADING_STATE;

    /// <summary>The colour of the heading when loading failed.</summary>
    public static readonly Rgba ErrorColor = new(176, 32, 40);

    /// <summary>Creates the hidden window "LoadingScreen" under <paramref name="canvas"/> and fills it.</summary>
    /// <param name="loadingTime">The screen's loading time; null keeps its default.</param>
    public static UIObject Build(UIObject canvas, float? loadingTime = null)
    {
        var window = WindowBuilder.CreateWindow(canvas, Name);
        var screen = Fill(window);
        if (loadingTime is { } seconds)
            screen.loadingTime = seconds;
        return window;
    }

    /// <summary>Adds the title, the bar, the percentage and the <see cref="LoadingScreen"/> with its fields set.</summary>
    public static LoadingScreen Fill(UIObject window)
    {
        var title = window.CreateChild("title");
        title.Rect.StretchBetween(new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.68f));
        title.AddComponent(new Label
        {
            Text = "QalVindr",
            FontSize = Theme.TitleSize * 1.5f,
            Style = FontStyle.Bold,
            Color = Theme.Accent,
            Alignment = TextAlignment.MiddleCenter,
        });

        var subtitle = window.CreateChild("subtitle");
        subtitle.Rect.StretchBetween(new Vector2(0.06f, 0.48f), new Vector2(0.94f, 0.55f));
        var subtitleLabel = Texts.Bind((Label)subtitle.AddComponent(new Label
        {
            FontSize = Theme.BodySize,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = true,
        }), TextKey.LoadingQuestions);

        var bar = window.CreateChild("progressBar");
        bar.Rect.StretchBetween(new Vector2(0.12f, 0.43f), new Vector2(0.88f, 0.46f));
        var slider = new Slider { MinValue = 0, MaxValue = 100, Value = 0, FillColor = Theme.Accent, BackgroundColor = Theme.Sunken };
        bar.AddComponent(slider);

        var percent = window.CreateChild("tPercent");
        percent.Rect.StretchBetween(new Vector2(0.08f, 0.33f), new Vector2(0.92f, 0.47f));
        var percentLabel = new Label
        {
            Text = "0 %",
            FontSize = Theme.BodySize,
            Color = Theme.Muted,
            Alignment = TextAlignment.UpperCenter,
            Wrap = true,
        };
        percent.AddComponent(percentLabel);

        var hint = window.CreateChild("tHint");
        hint.Rect.StretchBetween(new Vector2(0.08f, 0.2f), new Vector2(0.92f, 0.32f));
        var hintLabel = Texts.Bind((Label)hint.AddComponent(new Label
        {
            FontSize = Theme.SmallSize,
            Color = Theme.Muted,
            Alignment = TextAlignment.UpperCenter,
            Wrap = true,
        }), TextKey.LoadFailedHint);
        hint.SetActive(false);

        var spinner = Spinner.Add(window, Theme.Accent, 6 * Theme.Unit, new Vector2(0, -25 * Theme.Unit));

        var screen = new LoadingScreen
        {
            tPercent = percentLabel,
            progressBar = slider,
            tHeading = subtitleLabel,
            tHint = hintLabel,
            spinner = spinner.Owner,
        };
        window.AddComponent(screen);
        return screen;
    }
}
