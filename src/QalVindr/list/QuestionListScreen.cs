using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Input;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;

namespace QalVindr.list;

/// <summary>
/// The list of the user's own questions, a component of the window "MyQuestionsScreen": every question the user
/// has opened, grouped by discipline, narrowed by a category tab, the favourites or a search text; a row opens
/// its question.
/// </summary>
/// <remarks>
/// The list is rebuilt from the data manager's records every time the window is shown and cleared when it is
/// hidden. Only the rows in view (and a few beyond, so that Tab and the wheel find the next one) exist: each
/// group's grid stands for all its rows, and as the list scrolls the rows that leave the view are given to the
/// records that enter it. A new render reuses the groups and rows it already has. Main thread only.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionListScreen : Component
{
    public readonly string STATE_QUESTION_TYPE_FAVORITE = "questionTypeFavorite";
    public readonly string STATE_QUESTION_TYPE_ALL = "questionTypeAll";
    public readonly string STATE_QUESTION_TYPE_CATEGORY = "questionTypeCategory";

    public Button? bClose;
    public Button? bScanner;
    public Button? bSeeAll;
    public Button? bFavorite;
    public InputField? tSearch;
    public UIObject? bCategory_1;
    public UIObject? bCategory_2;
    public UIObject? bCategory_3;
    public UIObject? bCategory_4;

    /// <summary>Template of one row: a button on its root and at least one label.</summary>
    public UIObject? questionPrefab;

    /// <summary>The container inside the scroll view; groups are added to it as children.</summary>
    public UIObject? content;

    /// <summary>Template of one group: a vertical layout on its root, a grid of rows, a size fitter, "title" labels.</summary>
    public UIObject? disciplineGroup;

    public Label? tMessage;
    public Label? tMessageFavorities;
    public Label? tMessageCategory;

    /// <summary>The filter mode: one of the three STATE_QUESTION_TYPE values; empty until first shown.</summary>
    public string lastQuestionType = "";

    /// <summary>All the user's questions that the catalogue holds, grouped; rebuilt each time the window is shown.</summary>
    public List<DisciplineQuestions> listAllUserQuestions = [];

    /// <summary>The buttons of the rows currently shown.</summary>
    public List<Button> buttonList = [];

    /// <summary>The groups of the current category or favourites filter.</summary>
    public List<DisciplineQuestions> activeUserQuestionList = [];

    /// <summary>The search text the list shows the hits of; empty when no search is under way.</summary>
    public string searchedText = "";

    // The window was shown before the catalogue had arrived.
    private bool waitingForCatalogue;

    /// <summary>How many records the list shows, made into rows or not.</summary>
    internal int ListedCount => shownGroups.Sum(static g => g.Records.Count);

    /// <summary>Rows made beyond each edge of the view.</summary>
    internal const int RowsBeyondView = 4;

    // The groups on the list, in order; groups and rows not in use wait, inactive, under `spares`.
    private readonly List<ShownGroup> shownGroups = [];
    private readonly Stack<UIObject> spareGroups = new();
    private readonly Stack<UIObject> spareRows = new();
    private readonly Dictionary<Button, string> rowQuestionIds = [];
    private UIObject? spares;

    private static QuestionsDataManager? data => QuestionsDataManager.Instance;

    protected override void OnCreated()
    {
        bClose?.AddClickListener(onClickBClose);
        bScanner?.AddClickListener(onClickScanScreen);
        bFavorite?.AddClickListener(onClickShowFavoriteQuestions);
        wireTab(bCategory_1, "1");
        wireTab(bCategory_2, "2");
        wireTab(bCategory_3, "3");
        wireTab(bCategory_4, "4");
        bSeeAll?.AddClickListener(onClickSeeAll);
        if (tSearch != null)
        {
            tSearch.OnValueChanged += _ => onValueChangeSearch(tSearch);
            tSearch.OnEndEdit += _ => onValueEndEdit(tSearch);
        }
    }

    private void wireTab(UIObject? tab, string categoryId) =>
        tab?.GetComponentInChildren<Button>(includeInactive: true)?.AddClickListener(() => onCategoryClicked(categoryId));

    protected override void OnShown()
    {
        if (tSearch != null)
            tSearch.Placeholder = MyQuestionsWindowBuilder.SEARCH_PLACEHOLDER;
        waitingForCatalogue = data?.getCategories() == null;
        populateCategoryNames();
        listAllUserQuestions = [];
        createDisciplineList(data?.getLocalUserQuestionDataList().userQuestionList ?? []);
        activeUserQuestionList = listAllUserQuestions;
        onClickSeeAll();
    }

    protected override void OnHidden() => removeQuestionsNumbers();

    /// <summary>Ctrl+F puts the caret in the search field; Escape there ends the edit (the field handles it).</summary>
    protected override void OnFrame()
    {
        // Shown before the catalogue arrived: the list fills in as soon as it is there.
        if (waitingForCatalogue && data?.getCategories() != null)
            OnShown();
        bindRowsInView();
        if (Scene is not { } scene || tSearch == null)
            return;
        if (scene.Input.WasPressed(Key.F, KeyModifiers.Control) && !tSearch.IsFocused)
            tSearch.ActivateInputField();
    }

    // ---- Grouping ----

    /// <summary>Files each record that the catalogue holds under its catalogue discipline, copying the title.</summary>
    public void createDisciplineList(LocalUserQuestionData[] userQuestionList)
    {
        var manager = data;
        if (manager == null)
            return;
        var byId = groupsById(listAllUserQuestions);
        foreach (var record in userQuestionList)
        {
            var question = manager.getQuestionDataById(record.id);
            if (question == null)
                continue;
            record.title = question.title;
            var group = findOrAddGroup(byId, listAllUserQuestions, question.disciplineId,
                () => manager.getDisciplineDataById(question.disciplineId)?.name ?? "");
            group!.addQuestion(record);
        }
    }

    // getDisciplineById with a side table, for loops that file many records into a list they build.
    private static DisciplineQuestions? findOrAddGroup(
        Dictionary<string, DisciplineQuestions> byId, List<DisciplineQuestions> groups, string disciplineId, Func<string> nameOf)
    {
        if (byId.TryGetValue(disciplineId, out var group))
            return group;
        group = new DisciplineQuestions(disciplineId);
        group.setName(nameOf());
        groups.Add(group);
        byId[disciplineId] = group;
        return group;
    }

    private static Dictionary<string, DisciplineQuestions> groupsById(List<DisciplineQuestions> groups)
    {
        var byId = new Dictionary<string, DisciplineQuestions>(StringComparer.Ordinal);
        foreach (var group in groups)
            byId.TryAdd(group.id, group);
        return byId;
    }

    public DisciplineQuestions? getDisciplineById(string disciplineId, List<DisciplineQuestions> diciplineList)
    {
        foreach (var group in diciplineList)
            if (string.Equals(group.id, disciplineId, StringComparison.Ordinal))
                return group;
        return null;
    }

    public List<DisciplineQuestions> sortDisciplinesAlphabetically(List<DisciplineQuestions> disciplineList) =>
        TitleOrder.ExchangeSort(disciplineList, static g => g.name);

    public List<LocalUserQuestionData> ordinateQuestionByAlphabetical(List<LocalUserQuestionData> questions) =>
        TitleOrder.ExchangeSort(questions, static q => q.title);

    // ---- Rendering ----

    /// <summary>Replaces what the list shows by <paramref name="userQuestionList"/> (null shows only a message).</summary>
    public void showUserQuestions(List<DisciplineQuestions>? userQuestionList)
    {
        Log.Info("[QuestionListScreen] Showing " + (userQuestionList?.Count ?? 0) + " groups, mode " + lastQuestionType);
        setAsideShownGroups();
        showMessagesToUser(userQuestionList);
        if (userQuestionList == null || content == null)
            return;
        sortDisciplinesAlphabetically(userQuestionList);
        foreach (var discipline in userQuestionList)
        {
            var group = spareGroups.Count > 0 ? reuseGroup(spareGroups.Pop(), discipline.getName()) : addDisciplineGroup(content, discipline.getName());
            var grid = group.GetComponentInChildren<GridLayout>(includeInactive: true);
            var fitter = firstActive<ContentSizeFitter>(group);
            ordinateQuestionByAlphabetical(discipline.getQuestions());
            var rows = grid?.Owner ?? group;
            // The grid stands for every row; only those in view are made, once the groups have their places.
            if (grid != null)
            {
                grid.VirtualCellCount = discipline.getQuestions().Count;
                grid.FirstCellIndex = 0;
            }
            shownGroups.Add(new ShownGroup(group, rows, grid, discipline.getQuestions()));
            if (fitter != null)
                fitter.Enabled = true;
            if (grid != null)
                grid.Enabled = true;
            group.Scene?.Layout.RebuildImmediate(group);
        }
        // The groups were measured at the template's width; the column flow now gives them the list's, and the
        // rows inside them follow.
        if (content.Scene is { } scene)
        {
            scene.Layout.MarkDirty(content);
            scene.Layout.RebuildImmediate(content);
        }
        bindRowsInView();
    }

    private UIObject reuseGroup(UIObject group, string disciplineName)
    {
        group.SetParent(content);
        group.Rect.LocalPosition = System.Numerics.Vector3.Zero;
        setGroupName(group, disciplineName);
        return group;
    }

    private static void setGroupName(UIObject group, string disciplineName)
    {
        var labels = new List<Label>();
        collectActive(group, labels);
        foreach (var label in labels)
            if (label.Owner.Name == "title")
                label.Text = disciplineName;
    }

    // Takes the groups and rows off the list and keeps them for the next render.
    private void setAsideShownGroups()
    {
        foreach (var shown in shownGroups)
        {
            foreach (var row in shown.Bound)
                setAside(row, spareRows);
            shown.Bound.Clear();
            setAside(shown.Root, spareGroups);
        }
        shownGroups.Clear();
        buttonList = [];
    }

    private void setAside(UIObject o, Stack<UIObject> pool)
    {
        if (o.IsDestroyed)
            return;
        if (spares == null || spares.IsDestroyed)
        {
            spares = new UIObject("spares");
            spares.SetActive(false);
            spares.SetParent(Owner);
        }
        o.SetParent(spares);
        pool.Push(o);
    }

    /// <summary>Makes the rows of each group that are in view (and a few beyond), reusing the rows that left it.</summary>
    private void bindRowsInView()
    {
        if (shownGroups.Count == 0 || content?.Parent is not { } viewport || !viewport.ActiveInHierarchy)
            return;
        // Groups made while the window was still being shown have no size yet: place them first.
        if (shownGroups[0].Rows.Rect.Height <= 0 && shownGroups[0].Records.Count > 0)
            content.Scene?.Layout.RebuildImmediate(content);
        var (viewMin, viewSize) = viewport.Rect.LocalRect;
        float viewBottom = viewMin.Y;
        float viewTop = viewMin.Y + viewSize.Y;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        bool changed = false;
        foreach (var shown in shownGroups)
        {
            int count = shown.Records.Count;
            int first = 0;
            int end = shown.Grid == null ? count : 0;
            if (shown.Grid is { } grid && shown.Rows.Rect.Height > 0)
            {
                shown.Rows.Rect.GetWorldCorners(corners);
                float top = float.MinValue;
                float bottom = float.MaxValue;
                foreach (var corner in corners)
                {
                    var y = viewport.Rect.WorldToLocal(corner).Y;
                    top = MathF.Max(top, y);
                    bottom = MathF.Min(bottom, y);
                }
                var scale = (top - bottom) / shown.Rows.Rect.Height;
                var pitch = (grid.CellSize.Y + grid.Spacing.Y) * scale;
                top -= grid.Padding.Top * scale;
                if (pitch > 0)
                {
                    first = Math.Clamp((int)MathF.Floor((top - viewTop) / pitch) - RowsBeyondView, 0, count);
                    end = Math.Clamp((int)MathF.Ceiling((top - viewBottom) / pitch) + RowsBeyondView, first, count);
                }
            }
            if (first == shown.First && end - first == shown.Bound.Count)
                continue;
            bindRows(shown, first, end);
            changed = true;
        }
        if (!changed)
            return;
        buttonList = [];
        foreach (var shown in shownGroups)
            foreach (var row in shown.Bound)
                if (row.GetComponent<Button>() is { } button)
                    buttonList.Add(button);
    }

    // Shows records first to end - 1 of the group: rows still in that range stay as they are.
    private void bindRows(ShownGroup shown, int first, int end)
    {
        var kept = new Dictionary<int, UIObject>();
        for (int k = 0; k < shown.Bound.Count; k++)
        {
            int index = shown.First + k;
            if (index >= first && index < end)
                kept[index] = shown.Bound[k];
            else
                setAside(shown.Bound[k], spareRows);
        }
        shown.Bound.Clear();
        for (int index = first; index < end; index++)
        {
            var id = shown.Records[index].id;
            if (!kept.TryGetValue(index, out var row))
            {
                if (spareRows.Count > 0)
                {
                    row = spareRows.Pop();
                    row.SetParent(shown.Rows);
                    row.Rect.LocalPosition = System.Numerics.Vector3.Zero;
                    bindRow(row, id);
                }
                else
                {
                    row = makeRow(shown.Rows, id);
                }
            }
            shown.Bound.Add(row);
        }
        for (int k = 0; k < shown.Bound.Count; k++)
            if (shown.Bound[k].SiblingIndex != k)
                shown.Bound[k].SetSiblingIndex(k);
        shown.First = first;
        if (shown.Grid != null)
            shown.Grid.FirstCellIndex = first;
    }

    private void bindRow(UIObject row, string questionId)
    {
        if (row.GetComponent<Button>() is { } button)
            rowQuestionIds[button] = questionId;
        var question = data?.getQuestionDataById(questionId);
        if (question != null && firstActive<Label>(row) is { } label)
            label.Text = DisplayText.SingleLine(question.title);
        // A favourite's row shows its star.
        row.FindChild(MyQuestionsWindowBuilder.StarName)?.SetActive(data?.getActiveLocalUserQuestionById(questionId) is { favorite: true });
    }

    /// <summary>Destroys every row and every group; the container itself (a vertical layout named "content") stays.</summary>
    public void removeQuestionsNumbers()
    {
        foreach (var button in buttonList)
            if (!button.IsDestroyed)
                button.Owner.Destroy();
        buttonList = [];
        shownGroups.Clear();
        spareGroups.Clear();
        spareRows.Clear();
        rowQuestionIds.Clear();
        if (spares != null && !spares.IsDestroyed)
            spares.Destroy();
        spares = null;
        if (content == null)
            return;
        var layouts = new List<VerticalLayout>();
        collectActive(content, layouts);
        foreach (var layout in layouts)
            if (!layout.IsDestroyed && !string.Equals(layout.Owner.Name.ToLowerInvariant(), "content", StringComparison.Ordinal))
                layout.Owner.Destroy();
    }

    /// <summary>Shows the message of the current mode when the list is empty, and hides the others.</summary>
    public void showMessagesToUser(List<DisciplineQuestions>? userQuestionList)
    {
        setShown(tMessage, false);
        setShown(tMessageFavorities, false);
        setShown(tMessageCategory, false);
        if (userQuestionList != null && userQuestionList.Count > 0)
            return;
        // Until the catalogue is there no record can be listed, so none of the empty texts would be true.
        if (data?.getCategories() == null)
            showMessage(tMessage, Texts.Get(TextKey.ListStillLoading));
        else if (searchedText.Length > 0)
            showMessage(tMessage, Texts.Format(TextKey.NoMatch, searchedText));
        else if (lastQuestionType == STATE_QUESTION_TYPE_ALL)
            showMessage(tMessage, MyQuestionsWindowBuilder.MESSAGE_ALL);
        else if (lastQuestionType == STATE_QUESTION_TYPE_FAVORITE)
            showMessage(tMessageFavorities, MyQuestionsWindowBuilder.MESSAGE_FAVORITES);
        else if (lastQuestionType == STATE_QUESTION_TYPE_CATEGORY)
            showMessage(tMessageCategory, MyQuestionsWindowBuilder.MESSAGE_CATEGORY);
    }

    private static void setShown(Label? label, bool shown) => label?.Owner.SetActive(shown);

    private static void showMessage(Label? label, string text)
    {
        if (label == null)
            return;
        label.Text = text;
        label.Owner.SetActive(true);
    }

    // ---- The filter in force ----

    /// <summary>Marks the button of the filter in force (see all, favourites or a category tab) and no other.</summary>
    public void showActiveFilter(string? activeCategoryId)
    {
        markFilterButton(bSeeAll, lastQuestionType == STATE_QUESTION_TYPE_ALL);
        markFilterButton(bFavorite, lastQuestionType == STATE_QUESTION_TYPE_FAVORITE);
        foreach (var id in new[] { "1", "2", "3", "4" })
            enableOrDisablaButtonCategory(id, id == activeCategoryId);
    }

    private static void markFilterButton(Button? button, bool active)
    {
        if (button == null)
            return;
        button.NormalColor = active ? Theme.AccentSoft : Theme.Card;
        if (button.TargetPanel is { } panel)
        {
            panel.OutlineColor = active ? Theme.Accent : Theme.Line;
            panel.OutlineThickness = active ? 2 : 1;
        }
    }

    /// <summary>A new group under <paramref name="content"/> whose "title" labels read <paramref name="disciplineName"/>.</summary>
    public UIObject addDisciplineGroup(UIObject content, string disciplineName)
    {
        var group = duplicatePrefab(disciplineGroup!, content);
        setGroupName(group, disciplineName);
        return group;
    }

    /// <summary>Adds one row that opens <paramref name="questionId"/>, labelled with its catalogue title.</summary>
    public void addQuestionToDisciplineGroup(UIObject content, string questionId)
    {
        if (makeRow(content, questionId).GetComponent<Button>() is { } button)
            buttonList.Add(button);
    }

    // A new row; its click opens whichever question the row shows at the time.
    private UIObject makeRow(UIObject content, string questionId)
    {
        var row = duplicatePrefab(questionPrefab!, content);
        var button = row.GetComponent<Button>();
        if (button != null)
        {
            button.Enabled = true;
            button.AddClickListener(() =>
            {
                if (rowQuestionIds.TryGetValue(button, out var id))
                    onClickButtonQuestion(id);
            });
        }
        bindRow(row, questionId);
        return row;
    }

    /// <summary>A shown copy of <paramref name="prefab"/> as the last child of <paramref name="canvas"/>, at the origin, unscaled.</summary>
    public UIObject duplicatePrefab(UIObject prefab, UIObject canvas) => TemplateCopy.Under(prefab, canvas);

    /// <summary>The bare copy of <paramref name="prefab"/>, placed like it, unrotated, not attached.</summary>
    public UIObject duplicatePrefab(UIObject prefab) => TemplateCopy.Bare(prefab);

    // ---- Buttons ----

    /// <summary>Makes the question active (the event goes first), then opens the question screen.</summary>
    public void onClickButtonQuestion(string id)
    {
        Log.Info("[QuestionListScreen] Opening question " + LogText.Quote(id));
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, id);
        AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_QUESTION_SOLUTIONS);
    }

    public void onClickBClose() => Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);

    public void onClickScanScreen() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_SCAN_SCREEN);

    // ---- Tabs ----

    /// <summary>Writes each catalogue category's name on its tab; tabs without a category keep their numbered name.</summary>
    public void populateCategoryNames()
    {
        foreach (var id in new[] { "1", "2", "3", "4" })
            if (getCategoryTab(id) is { } numbered)
                setCategoryName(numbered, Texts.Format(TextKey.CategoryNumber, id));
        var categories = data?.getCategories();
        if (categories == null)
            return;
        foreach (var category in categories.categories)
        {
            var tab = getCategoryTab(category.id);
            if (tab != null)
                setCategoryName(tab, category.name);
        }
    }

    /// <summary>The tab of category "1" to "4", or null for any other id.</summary>
    public UIObject? getCategoryTab(string categoryId) => categoryId switch
    {
        "1" => bCategory_1,
        "2" => bCategory_2,
        "3" => bCategory_3,
        "4" => bCategory_4,
        _ => null,
    };

    public void setCategoryName(UIObject tab, string categoryName)
    {
        var labels = new List<Label>();
        collectActive(tab, labels);
        foreach (var label in labels)
            label.Text = categoryName;
    }

    /// <summary>Shows the tab's "active" image when selected and its "inactive" image otherwise.</summary>
    public void enableOrDisablaButtonCategory(string categoryId, bool enable)
    {
        var tab = getCategoryTab(categoryId);
        if (tab == null)
            return;
        ImageView? active = null;
        ImageView? inactive = null;
        foreach (var image in tab.GetComponentsInChildren<ImageView>(includeInactive: true))
        {
            if (image.Owner.Name == "active")
                active = image;
            else if (image.Owner.Name == "inactive")
                inactive = image;
        }
        inactive?.Owner.SetActive(!enable);
        active?.Owner.SetActive(enable);
    }

    public void showActiveCategory(string activeCategoryId)
    {
        foreach (var category in categoriesOrNone())
            enableOrDisablaButtonCategory(category.id, false);
        enableOrDisablaButtonCategory(activeCategoryId, true);
    }

    private CategoryData[] categoriesOrNone() => data?.getCategories()?.categories ?? [];

    // ---- Filters ----

    public void onCategoryClicked(string categoryId)
    {
        Log.Info("[QuestionListScreen] Category " + LogText.Quote(categoryId));
        searchedText = "";
        lastQuestionType = STATE_QUESTION_TYPE_CATEGORY;
        showActiveFilter(categoryId);
        activeUserQuestionList = getLocalQuestionsOnlyByCategory(categoryId, listAllUserQuestions);
        showUserQuestions(activeUserQuestionList);
    }

    /// <summary>A new group list of the records of one category; a new group takes the name of the group the record came from.</summary>
    public List<DisciplineQuestions> getLocalQuestionsOnlyByCategory(string categoryId, List<DisciplineQuestions> activeUserQuestionList)
    {
        var result = new List<DisciplineQuestions>();
        var byId = groupsById(result);
        foreach (var source in activeUserQuestionList)
        {
            foreach (var record in source.getQuestions())
            {
                if (!string.Equals(record.categoryId, categoryId, StringComparison.Ordinal))
                    continue;
                findOrAddGroup(byId, result, disciplineIdOf(record), source.getName)!.addQuestion(record);
            }
        }
        return result;
    }

    public void onClickSeeAll()
    {
        searchedText = "";
        lastQuestionType = STATE_QUESTION_TYPE_ALL;
        showActiveFilter(null);
        showUserQuestions(listAllUserQuestions);
    }

    public void onClickShowFavoriteQuestions()
    {
        searchedText = "";
        lastQuestionType = STATE_QUESTION_TYPE_FAVORITE;
        showActiveFilter(null);
        activeUserQuestionList = getOnlyFavoriteQuestions(listAllUserQuestions);
        Log.Info("[QuestionListScreen] Favourites: " + activeUserQuestionList.Count + " groups");
        showUserQuestions(activeUserQuestionList);
    }

    public List<DisciplineQuestions> getOnlyFavoriteQuestions(List<DisciplineQuestions> disciplinesList)
    {
        var result = new List<DisciplineQuestions>();
        var byId = groupsById(result);
        foreach (var source in disciplinesList)
        {
            foreach (var record in source.getQuestions())
            {
                if (record.favorite)
                    findOrAddGroup(byId, result, source.getId(), source.getName)!.addQuestion(record);
            }
        }
        return result;
    }

    /// <summary>Lists the records that contain the field's text, from all the user's questions; the mode stays.</summary>
    public void onValueChangeSearch(InputField tSearch)
    {
        var text = tSearch.Text;
        searchedText = text.Trim();
        Log.Info("[QuestionListScreen] Search: " + LogText.Quote(text));
        var manager = data;
        var found = manager?.searchTextOnActiveQuestionList(manager.getLocalUserQuestionDataList().userQuestionList, text) ?? [];
        Log.Info("[QuestionListScreen] Found: " + found.Length);
        var result = new List<DisciplineQuestions>();
        var byId = groupsById(result);
        foreach (var record in found)
        {
            var disciplineId = disciplineIdOf(record);
            // A stored discipline id the catalogue lacks gets an empty heading.
            findOrAddGroup(byId, result, disciplineId, () => manager?.getDisciplineDataById(disciplineId)?.name ?? "")!.addQuestion(record);
        }
        showUserQuestions(result);
    }

    /// <summary>Reports the search text to analytics each time editing ends, whatever the text.</summary>
    public void onValueEndEdit(InputField tSearch) =>
        Messenger<string>.Invoke(AppManager.FABRIC_EVENT_FIND_FOR_TEXT, tSearch.Text);

    // Scanned records carry no discipline id of their own; the catalogue question knows it.
    private static string disciplineIdOf(LocalUserQuestionData record)
    {
        if (!string.IsNullOrEmpty(record.disciplineId))
            return record.disciplineId;
        return data?.getQuestionDataById(record.id)?.disciplineId ?? "";
    }

    // ---- Lookups ----

    // "Active" here is relative to the root: the objects whose own flag is set, under a root whose flag is
    // set. The window may be on its way out (hidden) while the list is cleared, and its content must still be found.
    private static void collectActive<T>(UIObject root, List<T> results) where T : class
    {
        if (!root.ActiveSelf)
            return;
        root.GetComponents(results);
        foreach (var child in root.Children)
            collectActive(child, results);
    }

    private static T? firstActive<T>(UIObject root) where T : class
    {
        if (!root.ActiveSelf)
            return null;
        var own = root.GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in root.Children)
            if (firstActive<T>(child) is { } found)
                return found;
        return null;
    }
}
