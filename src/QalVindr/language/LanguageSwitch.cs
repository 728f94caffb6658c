using QalVindr.Platform.Hosting;

namespace QalVindr.language;

/// <summary>
/// One button per language: a click gives the app's texts in that language at once and keeps the choice in
/// "window.json" beside the window's settings, for the next starts.
/// </summary>
public sealed class LanguageSwitch : Component
{
    public readonly List<(AppLanguage Language, Button Button)> Buttons = [];

    private int shownVersion = -1;

    protected override void OnCreated()
    {
        foreach (var (language, button) in Buttons)
            button.AddClickListener(() => Choose(language));
    }

    protected override void OnShown() => MarkChosen();

    protected override void OnFrame()
    {
        if (shownVersion != Texts.Version)
            MarkChosen();
    }

    public void Choose(AppLanguage language)
    {
        Log.Info("Language chosen: " + language.Tag());
        Texts.Use(language);
        WindowPlacement.WriteLanguage(Services.DataFolder.Combine(WindowPlacement.FileName), language.Tag(), Log);
        MarkChosen();
    }

    private void MarkChosen()
    {
        shownVersion = Texts.Version;
        foreach (var (language, button) in Buttons)
        {
            bool chosen = language == Texts.Language;
            button.NormalColor = chosen ? Theme.AccentSoft : Theme.Card;
            if (button.TargetPanel is { } panel)
            {
                panel.OutlineColor = chosen ? Theme.Accent : Theme.Line;
                panel.OutlineThickness = chosen ? 2 : 1;
            }
        }
    }
}
