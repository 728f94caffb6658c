using System.Collections;
using System.Globalization;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.bus;

namespace QalVindr.catalogue;

/// <summary>
/// Holds the question catalogue and the user's opened and favourite questions, answers lookups by id, opens
/// and marks questions, and searches the user's questions by text. Getting the catalogue is the work of a
/// <see cref="CatalogueLoader"/>; reading and writing "userQuestions.json" is the work of a
/// <see cref="UserQuestionsStore"/>. Every change to the user's records is written at once.
/// </summary>
/// <remarks>
/// Everything runs on the main thread, but for the reading of a downloaded catalogue, which the loader does on a
/// worker before it mounts the records here. Lookups answer the first match in document order.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public class QuestionsDataManager : Singleton<QuestionsDataManager>
{
    public const string COMPONENT_TYPE_TEXT = "text";
    public const string COMPONENT_TYPE_IMAGE = "image";
    public const string COMPONENT_TYPE_SEE_MORE = "seeMore";
    public const string COMPONENT_TYPE_EXTERNAL_LINK = "externalLink";
    public const string COMPONENT_TYPE_MULTIPLE_EXTERNAL_LINK = "multipleExternalLinks";

    public const string EVENT_USER_SCAN_QUESTION = "QuestionsDataManager.eventUserScanQuestion";
    public const string EVENT_USER_FAVORITE_QUESTION = "QuestionsDataManager.eventUserFavoriteQuestion";
    public const string EVENT_USER_UNFAVORITE_QUESTION = "QuestionsDataManager.eventUserUnfavoriteQuestion";

    protected CategoriesList? categoriesList;
    protected LocalUserQuestionDataList localUserQuestionDataList;
    protected string pathForUserQuestion = "";
    protected string userQuestionLocalFile;
    protected List<LocalUserQuestionData> activeLocalUserList;
    protected QuestionData? activeQuestionData;

    // The first question of each id in document order, built when the catalogue is mounted.
    private Dictionary<string, QuestionData> questionsById = new(StringComparer.Ordinal);

    /// <summary>Downloads, revalidates and mounts the catalogue.</summary>
    internal CatalogueLoader Catalogue { get; }

    /// <summary>Reads and writes the user's records.</summary>
    internal UserQuestionsStore UserQuestions { get; }

    // ---- Lifecycle ----

    public QuestionsDataManager()
    {
        userQuestionLocalFile = "userQuestions.json";
        localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
        activeLocalUserList = [];
        Catalogue = new CatalogueLoader(this, prepareMount);
        UserQuestions = new UserQuestionsStore(this);
        registerListeners();
    }

    public void registerListeners()
    {
        Messenger<string>.AddListener(EVENT_USER_UNFAVORITE_QUESTION, onUserUnfavoriteQuestion);
        Messenger<string>.AddListener(EVENT_USER_FAVORITE_QUESTION, onUserFavoriteQuestion);
        Messenger<string>.AddListener(EVENT_USER_SCAN_QUESTION, onUserScanQuestion);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Services.Lifetime.QuitRequested += writePendingSaves;
    }

    // Saves run on a worker; their outcome is told on the main thread, in the frame after the write ends.
    protected override void OnFrame()
    {
        base.OnFrame();
        UserQuestions.ReportOutcome();
    }

    /// <summary>
    /// Waits until every change so far is on disk (or its write failed) and tells the outcome, as the next frame
    /// would. The app's end calls this, so the last change is on disk when the app ends normally.
    /// </summary>
    public void writePendingSaves() => UserQuestions.WritePending();

    /// <summary>
    /// The manager lives as long as the process; when it is destroyed anyway (a new scene, a test), its
    /// listeners go with it so that a dead manager never answers the bus.
    /// </summary>
    protected override void OnDestroyed()
    {
        Messenger<string>.RemoveListener(EVENT_USER_UNFAVORITE_QUESTION, onUserUnfavoriteQuestion);
        Messenger<string>.RemoveListener(EVENT_USER_FAVORITE_QUESTION, onUserFavoriteQuestion);
        Messenger<string>.RemoveListener(EVENT_USER_SCAN_QUESTION, onUserScanQuestion);
        Services.Lifetime.QuitRequested -= writePendingSaves;
        UserQuestions.WaitUntilWritten();
        base.OnDestroyed();
    }

    // ---- Loading ----

    /// <summary>Reads the user's records, then starts the catalogue download from <paramref name="path"/>.</summary>
    /// <remarks>The download does not depend on the records: it starts even when reading them fails.</remarks>
    public void loadJSON(string path)
    {
        try
        {
            readyQuestionsSavedByTheUser();
        }
        catch (Exception e)
        {
            Log.Error("The saved questions could not be read; the list starts empty: " + e);
        }
        StartRoutine(SetupARContainer(path));
    }

    /// <summary>Reads "userQuestions.json" from the data folder; see <see cref="UserQuestionsStore.Read"/>.</summary>
    public void readyQuestionsSavedByTheUser()
    {
        pathForUserQuestion = Services.DataFolder.Combine(userQuestionLocalFile);
        localUserQuestionDataList = UserQuestions.Read(pathForUserQuestion);
        activeLocalUserList.AddRange(localUserQuestionDataList.userQuestionList);
    }

    /// <summary>The catalogue download routine; see <see cref="CatalogueLoader.Load"/>.</summary>
    public IEnumerator SetupARContainer(string path) => Catalogue.Load(path);

    /// <summary>True while the catalogue download runs.</summary>
    public bool catalogueLoading => Catalogue.IsLoading;

    /// <summary>The running download's last progress, a fraction from 0 to 1.</summary>
    public float catalogueProgress => Catalogue.Progress;

    /// <summary>The error text of a catalogue download that failed, or none.</summary>
    public string? catalogueError => Catalogue.Error;

    /// <summary>The date of the stored copy shown because the server could not be had; null when the catalogue came from the server.</summary>
    public DateTimeOffset? catalogueCopyDate => Catalogue.CopyDate;

    // ---- Mounting ----

    /// <summary>Parses the catalogue text and fills in every question's category and discipline ids.</summary>
    /// <remarks>Text that is not a catalogue leaves the manager as it was; the download routine reports it.</remarks>
    public void mountJSon(string data)
    {
        if (!tryMountJSon(data, out var reason))
            Log.Info("Catalogue not mounted: " + LogText.Quote(reason));
    }

    /// <summary>Like <see cref="mountJSon"/>, and says why text that is not a catalogue was not mounted.</summary>
    internal bool tryMountJSon(string data, out string reason) => Catalogue.TryMount(data, out reason);

    /// <summary>Like <see cref="tryMountJSon(string, out string)"/> on the downloaded bytes, read as they are without decoding them to text first.</summary>
    internal bool tryMountJSon(ReadOnlyMemory<byte> data, out string reason) => Catalogue.TryMount(data, out reason);

    // Runs on the loader's worker: the records are new and no one else holds them yet, so their ids are filled
    // in and indexed there. Only the step it answers, which makes them the manager's, runs on the main thread.
    private Action prepareMount(CategoriesList read)
    {
        var byId = fillInIdsAndIndex(read);
        return () =>
        {
            categoriesList = read;
            questionsById = byId;
        };
    }

    public void setCategoryAndDisciplineIdInAllQuestions(CategoriesList categoriesList) =>
        questionsById = fillInIdsAndIndex(categoriesList);

    // The first question of each id in document order, after every question got its category and discipline ids.
    // A large catalogue's questions are spread over disciplines touched on the thread pool while this thread indexes
    // them: both walks are bound by memory, not by work, and the index reads only ids, which the other walk leaves alone.
    private static Dictionary<string, QuestionData> fillInIdsAndIndex(CategoriesList categoriesList)
    {
        var disciplines = new List<(CategoryData Category, DisciplineData Discipline)>();
        int questions = 0;
        foreach (var category in categoriesList.categories)
            foreach (var discipline in category.disciplines)
            {
                disciplines.Add((category, discipline));
                questions += discipline.questions.Length;
            }
        var filling = questions >= SpreadFillingFrom
            ? Task.Run(() => Parallel.ForEach(disciplines, d => FillInIds(d.Category, d.Discipline)))
            : null;
        if (filling == null)
            foreach (var (category, discipline) in disciplines)
                FillInIds(category, discipline);
        var byId = new Dictionary<string, QuestionData>(questions, StringComparer.Ordinal);
        foreach (var (_, discipline) in disciplines)
            foreach (var question in discipline.questions)
                byId.TryAdd(question.id, question);
        filling?.GetAwaiter().GetResult();
        return byId;
    }

    // Below this many questions, handing the walk out costs more than it saves.
    private const int SpreadFillingFrom = 4_000;

    private static void FillInIds(CategoryData category, DisciplineData discipline)
    {
        foreach (var question in discipline.questions)
        {
            question.categoryId = category.id;
            question.disciplineId = discipline.id;
            foreach (var component in question.components)
                component.KeepOnlyOwnProperties();
        }
    }

    // ---- Lookups ----

    public LocalUserQuestionDataList getLocalUserQuestionDataList() => localUserQuestionDataList;

    public LocalUserQuestionData? getActiveLocalUserQuestionById(string id)
    {
        foreach (var record in activeLocalUserList)
            if (string.Equals(record.id, id, StringComparison.Ordinal))
                return record;
        return null;
    }

    /// <remarks>
    /// Answered from an index of first occurrences built at mounting, which gives the same question as a scan
    /// in document order; the search looks up every user record on each keystroke.
    /// </remarks>
    public QuestionData? getQuestionDataById(string id) =>
        categoriesList != null && questionsById.TryGetValue(id, out var question) ? question : null;

    public DisciplineData? getDisciplineDataById(string id)
    {
        if (categoriesList == null)
            return null;
        foreach (var category in categoriesList.categories)
            foreach (var discipline in category.disciplines)
                if (string.Equals(discipline.id, id, StringComparison.Ordinal))
                    return discipline;
        return null;
    }

    public CategoriesList? getCategories() => categoriesList;

    public QuestionData? getActiveQuestionData() => activeQuestionData;

    // ---- User actions ----

    /// <summary>Opens a question: records it if it is new and in the catalogue, and makes it the active one.</summary>
    public void onUserScanQuestion(string questionId)
    {
        var question = getQuestionDataById(questionId);
        if (getActiveLocalUserQuestionById(questionId) == null && question != null)
        {
            addUserQuestion(new LocalUserQuestionData
            {
                id = questionId,
                favorite = false,
                categoryId = question.categoryId,
                discipline = question.discipline,
                book = question.book,
                page = question.page,
            });
            updateUserQuestionJsonOnFileSystem();
        }
        activeQuestionData = question;
        Log.Info("Active question: " + (question != null ? LogText.Quote(questionId) : "none"));
    }

    public void onUserFavoriteQuestion(string id) => favotireQuestionById(id, true);

    public void onUserUnfavoriteQuestion(string id) => favotireQuestionById(id, false);

    /// <summary>Sets the mark of the first record with this id and saves, also when the mark does not change.</summary>
    public void favotireQuestionById(string questionId, bool favorite)
    {
        var record = getActiveLocalUserQuestionById(questionId);
        if (record == null)
            return;
        record.favorite = favorite;
        updateUserQuestionJsonOnFileSystem();
    }

    public void addUserQuestion(LocalUserQuestionData userQuestion)
    {
        if (getActiveLocalUserQuestionById(userQuestion.id) != null)
            return;
        activeLocalUserList.Add(userQuestion);
        localUserQuestionDataList.userQuestionList = activeLocalUserList.ToArray();
    }

    /// <summary>Refreshes the document from the records and writes it; see <see cref="UserQuestionsStore.Save"/>.</summary>
    public void updateUserQuestionJsonOnFileSystem()
    {
        localUserQuestionDataList.userQuestionList = activeLocalUserList.ToArray();
        UserQuestions.Save(activeLocalUserList);
    }

    /// <summary>Opens every catalogue question in document order; the last one ends up active.</summary>
    public void showAllQuestionsLoaded()
    {
        if (categoriesList == null)
            return;
        foreach (var category in categoriesList.categories)
            foreach (var discipline in category.disciplines)
                foreach (var question in discipline.questions)
                    onUserScanQuestion(question.id);
    }

    // ---- Search ----

    /// <summary>The records whose catalogue question contains <paramref name="textToFind"/>, in input order.</summary>
    /// <remarks>Letter case is folded by the invariant rules, so a search finds the same on every machine (a Turkish "I" included).</remarks>
    public LocalUserQuestionData[] searchTextOnActiveQuestionList(LocalUserQuestionData[] activeQuestionList, string textToFind)
    {
        var found = new List<LocalUserQuestionData>();
        var matcher = new TextMatcher(textToFind, CultureInfo.InvariantCulture);
        foreach (var record in activeQuestionList)
        {
            var question = getQuestionDataById(record.id);
            if (question != null && QuestionSearch.ContainsIndexed(question, matcher))
                found.Add(record);
        }
        return found.ToArray();
    }

    /// <summary>True when the question's title or one of its searchable blocks contains the text, ignoring case.</summary>
    public bool thereIsTextOnComponents(QuestionData questionData, string textToFind) =>
        QuestionSearch.Contains(questionData, new TextMatcher(textToFind, CultureInfo.InvariantCulture));

    /// <summary>The searchable text of a grouped-links block: headings and link titles and subtitles, joined by spaces.</summary>
    public string createTextSentenceToSearch(MultipleExternalLinksProprietiesData multipleExternalLinksProprietiesData) =>
        QuestionSearch.SentenceOf(multipleExternalLinksProprietiesData);
}
