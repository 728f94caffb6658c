using QalVindr.Platform.Device;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.question;

/// <summary>
/// The switch between the summary and the complete solution. Leaving a mode hides its components, entering
/// one shows its own; showing comes after hiding, so a component in both lists stays visible.
/// </summary>
public sealed class QuestionShowAllOrResumeData : QuestionComponent
{
    public List<QuestionComponent> componentsListForShowResumedContent = [];
    public List<QuestionComponent> componentsListForShowAllContent = [];
    public Button? bShowAllContent;
    public Button? bResumeContent;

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

    public void drawResumedContent() => onClickResumeContent();

    public void drawCompleteContent() => onClickShowCompleteContent();

    public override void drawComponent()
    {
        base.drawComponent();
        onClickResumeContent();
    }
}
