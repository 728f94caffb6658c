using QalVindr.catalogue;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;

namespace QalVindr.question;

/// <summary>
/// The question window: rebuilds the active question's page from the catalogue each time it is shown and
/// stacks the visible blocks from the top of the scrolling content, one directly below the other.
/// </summary>
/// <remarks>
/// The content's origin and every block's origin are their top edges; positions are local to the content. The
/// stacking is the content's <see cref="ColumnStack"/>: each block reports its height through the layout
/// interface, a refresh event stacks the page at once, and a new page width reaches the stack through the
/// scene's layout queue. The kinds of block the page makes are those of <see cref="BlockKinds"/>.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionScreenBehaviour : Component
{
    public const string EVENT_REFRESH_VIEW = "QuestionScreenBehaviour.eventRefreshView";

    /// <summary>How much taller the content is than the stacked blocks.</summary>
    public const float CONTENT_BOTTOM_MARGIN = 50;

    /// <summary>The header's title while no question is shown, or for a question without a title.</summary>
    public static string TITLE_WITHOUT_QUESTION => Texts.Get(TextKey.Solution);

    public Button? bBClose;
    public Button? bShowMyQuestions;
    public Button? bFavorite;
    public Button? bScanner;
    public Button? bUnfavorite;
    public UIObject? content;

    /// <summary>The header's question title and, under it, its book and page.</summary>
    public Label? tTitle;

    public Label? tBookAndPage;
    public string activeQuestionId = "";
    public QuestionText? questionTextPrefab;
    public QuestionShowAllOrResumeData? questionShowAllContentOrResumePrefab;
    public QuestionImageComponent? questionImage;
    public QuestionExternalLinksComponent? questionExternalLinks;
    public QuestionMultiplesExternalLinksComponent? questionMultiLinks;
    public float activeContentHeight;
    public float yPosition;
    public List<QuestionComponent> activeQuestionComponents = [];

    /// <summary>Blocks made in one frame at most while a page is built.</summary>
    public const int MAX_BLOCKS_PER_SLICE = 200;

    /// <summary>Blocks made in one frame at least, however long they take.</summary>
    public const int MIN_BLOCKS_PER_SLICE = 32;

    /// <summary>Time one frame may spend building the page once it has made its least blocks.</summary>
    public const double SLICE_MILLISECONDS = 8;

    /// <summary>Shown while a large page is still being built; editor-set.</summary>
    public UIObject? pageLoading;

    [NotCloned]
    private Routine? pageBuilding;

    // While blocks are being made, their refresh requests wait for the layout at the end of the slice.
    [NotCloned]
    private bool layoutDeferred;

    // The decoded pictures of the page on display, shared by its image blocks.
    [NotCloned]
    private PagePictures? pagePictures;

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        Messenger.AddListener(EVENT_REFRESH_VIEW, questionsComponentsAreUpdate);
        // A layout pass restacks the page too (at a new width); the heights kept here follow every stacking.
        if (content?.GetComponent<ColumnStack>() is { } column)
            column.Stacked += () => activeContentHeight = yPosition = column.StackedHeight;
        bBClose?.AddClickListener(onClickBClose);
        bShowMyQuestions?.AddClickListener(onClickShowMysQuestions);
        bFavorite?.AddClickListener(onClickFavorite);
        bScanner?.AddClickListener(onClickBScanner);
        bUnfavorite?.AddClickListener(onClickUnfavorite);
    }

    // The window lives as long as the process; this only matters to scenes that are torn down and built again.
    protected override void OnDestroyed() => Messenger.RemoveListener(EVENT_REFRESH_VIEW, questionsComponentsAreUpdate);

    protected override void OnShown()
    {
        var question = QuestionsDataManager.Instance?.getActiveQuestionData();
        if (question != null)
            showQuestion(question);
    }

    protected override void OnHidden()
    {
        pageLoading?.SetActive(false);
        removeComponents();
    }

    // ---- Building the page ----

    /// <summary>
    /// Rebuilds the page for <paramref name="questionData"/>. A page too large for one frame is built across
    /// frames, with <see cref="pageLoading"/> shown and the window drawing meanwhile; it ends up the same page.
    /// </summary>
    public void showQuestion(QuestionData questionData)
    {
        activeQuestionId = questionData.id;
        showHeader(questionData);
        verifyFavoriteButton(activeQuestionId);
        StopRoutine(pageBuilding);
        removeComponents();
        activeQuestionComponents = [];
        var steps = buildPage(questionData);
        if (IsActiveAndEnabled)
        {
            pageBuilding = StartRoutine(steps);
            return;
        }
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>True while a page is still being built across frames.</summary>
    /// <summary>Puts the question's title in the header, and its book and page under it.</summary>
    public void showHeader(QuestionData questionData)
    {
        if (tTitle != null)
            tTitle.Text = DisplayText.SingleLine(questionData.title) is { Length: > 0 } title ? title : TITLE_WITHOUT_QUESTION;
        if (tBookAndPage != null)
        {
            tBookAndPage.Text = DisplayText.SingleLine(bookAndPage(questionData.book, questionData.page));
            tBookAndPage.Owner.SetActive(tBookAndPage.Text.Length > 0);
        }
    }

    /// <summary>"Book · page 42", either part alone when the other is missing, or empty.</summary>
    public static string bookAndPage(string book, string page)
    {
        book = book.Trim();
        page = page.Trim();
        if (page.Length == 0)
            return book;
        return book.Length == 0 ? Texts.Format(TextKey.PageOnly, page) : Texts.Format(TextKey.BookAndPage, book, page);
    }

    public bool isBuildingPage => pageBuilding is { IsDone: false };

    private System.Collections.IEnumerator buildPage(QuestionData questionData)
    {
        QuestionShowAllOrResumeData? seeMore = null;
        ComponentData? seeMoreEntry = null;
        var slice = System.Diagnostics.Stopwatch.StartNew();
        int inSlice = 0;
        // The blocks measure their wrapped text at the page's width: the column's (and the reading size's) first.
        if (content != null)
        {
            // The window may not be shown yet, so the column is asked directly rather than through a layout pass.
            content.GetComponent<ReadingZoom>()?.ApplyNow();
            content.GetComponent<CentredColumn>()?.SetLayoutHorizontal();
        }
        var column = content?.GetComponent<ColumnStack>();
        deferLayout(column, true);
        try
        {
            foreach (var entry in questionData.components)
            {
                var component = showComponent(entry);
                if (entry.type == QuestionsDataManager.COMPONENT_TYPE_SEE_MORE)
                {
                    seeMore = component as QuestionShowAllOrResumeData;
                    seeMoreEntry = entry;
                }
                inSlice++;
                bool sliceFull = inSlice >= MAX_BLOCKS_PER_SLICE
                    || (inSlice >= MIN_BLOCKS_PER_SLICE && slice.Elapsed.TotalMilliseconds >= SLICE_MILLISECONDS);
                if (!sliceFull)
                    continue;
                organizePosytionAndContentHeight(activeQuestionComponents);
                pageLoading?.SetActive(true);
                deferLayout(column, false);
                yield return null;
                deferLayout(column, true);
                inSlice = 0;
                slice.Restart();
            }
            pageLoading?.SetActive(false);
            if (seeMore != null && seeMoreEntry != null)
            {
                configureShowAllOrResumeComponent(
                    seeMore,
                    seeMoreEntry.seeMoreProprieties.listComponentsToShowAll,
                    seeMoreEntry.seeMoreProprieties.listComponentsToShowOnResume);
            }
            organizePosytionAndContentHeight(activeQuestionComponents);
        }
        finally
        {
            deferLayout(column, false);
        }
    }

    // While blocks are being made the page is stacked once at the end of the slice: neither their refresh requests
    // nor the layout queue stack it meanwhile (the stack is off, so the blocks' many changes queue nothing; turned
    // on again it asks for one layout of the page).
    private void deferLayout(ColumnStack? column, bool deferred)
    {
        layoutDeferred = deferred;
        if (column != null)
            column.Enabled = !deferred;
    }

    /// <summary>Makes the block of the entry's kind (see <see cref="BlockKinds"/>); an entry of no kind is skipped.</summary>
    public QuestionComponent? showComponent(ComponentData componentData)
    {
        var component = BlockKinds.Find(componentData.type)?.Create(this, componentData);
        if (component != null)
            activeQuestionComponents.Add(component);
        return component;
    }

    public QuestionText? addTextComponent(string id, string sentence, string align)
    {
        if (questionTextPrefab == null)
            return null;
        var text = duplicatePrefabComponent(questionTextPrefab.Owner).GetComponent<QuestionText>()!;
        text.id = id;
        text.setText(sentence);
        text.alignment = align;
        text.drawComponent();
        rename(text);
        return text;
    }

    public QuestionImageComponent? addImageComponent(string id, ImageProprietiesData imageProprieties)
    {
        if (questionImage == null)
            return null;
        var image = duplicatePrefabComponent(questionImage.Owner).GetComponent<QuestionImageComponent>()!;
        image.id = id;
        image.imageProprieties = imageProprieties;
        image.pagePictures = pagePictures ??= new PagePictures(Log);
        image.drawComponent();
        rename(image);
        return image;
    }

    /// <summary>Creates the switch; its lists are applied later by <see cref="configureShowAllOrResumeComponent"/>.</summary>
    public QuestionShowAllOrResumeData? addShowAllOrResumeComponent(string id, string[] listComponentsToShowAll, string[] listComponentsToShowOnResume)
    {
        if (questionShowAllContentOrResumePrefab == null)
            return null;
        var seeMore = duplicatePrefabComponent(questionShowAllContentOrResumePrefab.Owner).GetComponent<QuestionShowAllOrResumeData>()!;
        seeMore.Owner.Name = seeMore.Owner.Name + "_" + id;
        seeMore.id = id;
        seeMore.drawComponent();
        return seeMore;
    }

    public QuestionExternalLinksComponent? addExternalLink(string id, ExternalLinkProprietiesData externalLinkProprieties)
    {
        if (questionExternalLinks == null)
            return null;
        var link = duplicatePrefabComponent(questionExternalLinks.Owner).GetComponent<QuestionExternalLinksComponent>()!;
        link.id = id;
        link.externalLinkProprietiesData = externalLinkProprieties;
        link.drawComponent();
        rename(link);
        return link;
    }

    public QuestionMultiplesExternalLinksComponent? addMultplesExternalLink(string id, MultipleExternalLinksProprietiesData multipleExternalLinksProprietiesData)
    {
        if (questionMultiLinks == null)
            return null;
        var links = duplicatePrefabComponent(questionMultiLinks.Owner).GetComponent<QuestionMultiplesExternalLinksComponent>()!;
        links.id = id;
        links.multipleExternalLinksProprietiesData = multipleExternalLinksProprietiesData;
        links.drawComponent();
        rename(links);
        return links;
    }

    public void configureShowAllOrResumeComponent(QuestionShowAllOrResumeData questionShowAllOrResumeData, string[] listComponentsToShowAll, string[] listComponentsToShowOnResume)
    {
        foreach (var id in listComponentsToShowAll)
            if (getActiveQuestionComponentById(id) is { } found)
                questionShowAllOrResumeData.addComponentOnAllContentListComponents(found);
        foreach (var id in listComponentsToShowOnResume)
            if (getActiveQuestionComponentById(id) is { } found)
                questionShowAllOrResumeData.addComponentOnResumeListComponents(found);
        questionShowAllOrResumeData.drawComponent();
    }

    // ---- Page layout ----

    public QuestionComponent? getActiveQuestionComponentById(string id)
    {
        foreach (var component in activeQuestionComponents)
            if (string.Equals(component.id, id, StringComparison.Ordinal))
                return component;
        return null;
    }

    /// <summary>
    /// Stacks the active blocks from the content's top edge and sizes the content to fit them, with
    /// <see cref="CONTENT_BOTTOM_MARGIN"/> below. The content's column stack does it, over the content's children,
    /// which are <paramref name="componentsList"/> in its order (each block is made the content's last child).
    /// </summary>
    public void organizePosytionAndContentHeight(List<QuestionComponent> componentsList)
    {
        // Asked directly rather than through a layout pass, so a window not shown yet is stacked as well.
        var column = content?.GetComponent<ColumnStack>();
        if (column == null)
            return;
        column.SetLayoutVertical();
        activeContentHeight = yPosition = column.StackedHeight;
    }

    public void removeComponents()
    {
        // The page goes as a whole: one layout request for it rather than one for each block.
        var column = content?.GetComponent<ColumnStack>();
        if (column != null)
            column.Enabled = false;
        foreach (var component in activeQuestionComponents)
            if (component.HasOwner)
                component.Owner.Destroy();
        if (column != null)
            column.Enabled = true;
        activeQuestionComponents = [];
        pagePictures = new PagePictures(Log);
    }

    public void verifyFavoriteButton(string questionId)
    {
        var record = QuestionsDataManager.Instance?.getActiveLocalUserQuestionById(questionId);
        bool favorite = record is { favorite: true };
        bFavorite?.Owner.SetActive(!favorite);
        bUnfavorite?.Owner.SetActive(favorite);
    }

    /// <summary>Clones a template's object beside it, with no rotation.</summary>
    public UIObject duplicatePrefab(UIObject template) => TemplateCopy.Beside(template);

    /// <summary>Clones a template, activates the clone (its created step runs) and makes it the content's last child.</summary>
    public UIObject duplicatePrefabComponent(UIObject template) => TemplateCopy.Into(template, content);

    public void questionsComponentsAreUpdate()
    {
        if (layoutDeferred)
            return;
        organizePosytionAndContentHeight(activeQuestionComponents);
    }

    // ---- Buttons ----

    public void onClickBScanner() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_SCAN_SCREEN);

    public void onClickShowMysQuestions() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_MY_QUESTIONS);

    public void onClickFavorite()
    {
        bFavorite?.Owner.SetActive(false);
        bUnfavorite?.Owner.SetActive(true);
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, activeQuestionId);
    }

    public void onClickUnfavorite()
    {
        bFavorite?.Owner.SetActive(true);
        bUnfavorite?.Owner.SetActive(false);
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_UNFAVORITE_QUESTION, activeQuestionId);
    }

    public void onClickBClose()
    {
        Log.Info("Question screen: close pressed");
        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);
    }

    // ---- Helpers ----

    private static void rename(QuestionComponent component) => component.Owner.Name = component.Owner.Name + "_" + component.id;
}
