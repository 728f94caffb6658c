


using QalVindr.shell.commandline;
using QalVindr.shell.navigation;

namespace QalVindr.shell.loading;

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
        // One centred column, stacked from the middle of the window: the name, the heading, the bar, under it
        // (clear of it) the percentage or the reason of a failure, then the hint and the spinner.
        var stack = window.CreateChild("stack");
        stack.Rect.SetPreset(LayoutPreset.CenterWide, height: 0, margin: Theme.Space3);
        stack.AddComponent(new CentredColumn { MaxWidth = ColumnWidth, Margin = Theme.Space3 });

        WindowBuilder.AddLabel(Row(stack, "title", 120, 56), AppIdentity.Name, Theme.TitleSize * 1.5f, Theme.Accent, TextAlignment.MiddleCenter, FontStyle.Bold);
        var subtitleLabel = WindowBuilder.AddLabel(Row(stack, "subtitle", 60, 48), TextKey.LoadingQuestions, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);
        var slider = new Slider { MinValue = 0, MaxValue = 100, Value = 0, FillColor = Theme.Accent, BackgroundColor = Theme.Sunken };
        Row(stack, "progressBar", 8, BarHeight).AddComponent(slider);
        var percentLabel = WindowBuilder.AddLabel(Row(stack, "tPercent", 8 - BarHeight - PercentGap, 64), "0 %", Theme.BodySize, Theme.Muted, TextAlignment.UpperCenter);
        var hint = Row(stack, "tHint", 8 - BarHeight - PercentGap - 64 - Theme.Space1, 72);
        var hintLabel = WindowBuilder.AddLabel(hint, TextKey.LoadFailedHint, Theme.SmallSize, Theme.Muted, TextAlignment.UpperCenter);
        hint.SetActive(false);

        var spinner = Spinner.Add(stack, Theme.Accent, 6 * Theme.Unit, new Vector2(0, -120));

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

    /// <summary>The widest the column gets.</summary>
    public const float ColumnWidth = 420;

    public const float BarHeight = 8;

    /// <summary>Space between the bar and the percentage under it.</summary>
    public const float PercentGap = 12;

    // A child across the column, its top edge `top` units above the window's middle.
    private static UIObject Row(UIObject stack, string name, float top, float height)
    {
        var o = stack.CreateChild(name);
        o.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        o.Rect.Pivot = new Vector2(0.5f, 1);
        o.Rect.SizeDelta = new Vector2(0, height);
        o.Rect.AnchoredPosition = new Vector2(0, top);
        return o;
    }
}
