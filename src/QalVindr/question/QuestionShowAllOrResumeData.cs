using QalVindr.Platform.Device;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;

namespace QalVindr.question;

/// <summary>
/// The switch between the summary and the complete solution. Leaving a mode hides its components, entering
/// one shows its own; showing comes after hiding, so a component in both lists stays visible.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionShowAllOrResumeData : QuestionComponent
{
    public List<QuestionComponent> componentsListForShowResumedContent = [];
    public List<QuestionComponent> componentsListForShowAllContent = [];
    public Button? bShowAllContent;
    public Button? bResumeContent;

    /// <summary>The buttons' widths on a page wide enough for them.</summary>
    public float showAllWidth = 360;

    public float resumeWidth = 260;

    protected override void OnCreated()
    {
        componentsListForShowResumedContent = [];
        componentsListForShowAllContent = [];
        bResumeContent?.AddClickListener(onClickResumeContent);
        bShowAllContent?.AddClickListener(onClickShowCompleteContent);
    }

    public void addComponentOnResumeListComponents(QuestionComponent component)
    {
        if (getComponentById(componentsListForShowResumedContent, component.id) == null)
            componentsListForShowResumedContent.Add(component);
    }

    public void addComponentOnAllContentListComponents(QuestionComponent component)
    {
        if (getComponentById(componentsListForShowAllContent, component.id) == null)
            componentsListForShowAllContent.Add(component);
    }

    public QuestionComponent? getComponentById(List<QuestionComponent> componentList, string id)
    {
        foreach (var component in componentList)
            if (string.Equals(component.id, id, StringComparison.Ordinal))
                return component;
        return null;
    }

    public void onClickResumeContent()
    {
        bShowAllContent?.Owner.SetActive(true);
        bResumeContent?.Owner.SetActive(false);
        foreach (var component in componentsListForShowAllContent)
            component.Owner.SetActive(false);
        foreach (var component in componentsListForShowResumedContent)
            component.Owner.SetActive(true);
        Messenger.Invoke(QuestionScreenBehaviour.EVENT_REFRESH_VIEW);
    }

    public void onClickShowCompleteContent()
    {
        Log.Info("Showing the complete solution");
        bShowAllContent?.Owner.SetActive(false);
        bResumeContent?.Owner.SetActive(true);
        foreach (var component in componentsListForShowResumedContent)
            component.Owner.SetActive(false);
        foreach (var component in componentsListForShowAllContent)
            component.Owner.SetActive(true);
        Messenger.Invoke(QuestionScreenBehaviour.EVENT_REFRESH_VIEW);
    }

    /// <summary>The block's height: the shown button, taller when its label wraps on a narrow page, with room around it.</summary>
    public override float getRectHeight()
    {
        var showAll = bShowAllContent is { Owner.ActiveSelf: true };
        var shown = showAll ? bShowAllContent : bResumeContent;
        if (shown?.Owner.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            // Never wider than the page (a zoomed page is that much narrower), and taller when its label wraps.
            var width = MathF.Min(showAll ? showAllWidth : resumeWidth, Rect.Width);
            if (MathF.Abs(shown.Rect.Width - width) > 0.01f)
                shown.Rect.SetSize(0, width);
            var pill = MathF.Max(Theme.ButtonHeight, MathF.Ceiling(label.PreferredHeight) + Theme.Space1 * 2);
            if (MathF.Abs(shown.Rect.Height - pill) > 0.01f)
                shown.Rect.SetSize(1, pill);
            var height = pill + Theme.Space3;
            if (MathF.Abs(Rect.Height - height) > 0.01f)
                Rect.SetSize(1, height);
        }
        return base.getRectHeight();
    }

    public void drawResumedContent() => onClickResumeContent();

    public void drawCompleteContent() => onClickShowCompleteContent();

    public override void drawComponent()
    {
        base.drawComponent();
        onClickResumeContent();
    }
}
