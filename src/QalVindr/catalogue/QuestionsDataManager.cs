using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Web;
using QalVindr.shell;

namespace QalVindr.catalogue;

/// <summary>
/// Holds the downloaded catalogue and the user's opened and favourite questions, answers lookups by id, and
/// searches the user's questions by text. Every change to the user's records is written to
/// "userQuestions.json" at once.
/// </summary>
/// <remarks>
/// Everything runs on the main thread; the download proceeds in the platform's background and is only polled.
/// Lookups are linear scans in document order, so the first match wins.
/// </remarks>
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

    /// <summary>Seconds between two progress reports of the catalogue download.</summary>
    public const float DOWNLOAD_PROGRESS_INTERVAL = 0.1f;

    /// <summary>The largest catalogue accepted; a larger one fails with the download's size error.</summary>
    public const long MAX_CATALOGUE_BYTES = 32L * 1024 * 1024;

    /// <summary>The first words of every error text about a catalogue that arrived but cannot be used.</summary>
    public const string CATALOGUE_UNREADABLE = "The catalogue could not be read: ";

    /// <summary>The longest the whole catalogue download may take, however steadily it arrives.</summary>
    public const int CATALOGUE_DEADLINE_SECONDS = 120;

    /// <summary>Options of the catalogue download (size cap, stall timeout, deadline); tests lower them.</summary>
    public static WebDownloadOptions CatalogueDownloadOptions { get; set; } = new()
    {
        MaxBytes = MAX_CATALOGUE_BYTES,
        Deadline = TimeSpan.FromSeconds(CATALOGUE_DEADLINE_SECONDS),
    };

    protected CategoriesList? categoriesList;
    protected LocalUserQuestionDataList localUserQuestionDataList;
    protected string pathForUserQuestion = "";
    protected string userQuestionLocalFile;
    protected List<LocalUserQuestionData> activeLocalUserList;
    protected QuestionData? activeQuestionData;

    // The first question of each id in document order, built when the catalogue is mounted.
    private Dictionary<string, QuestionData> questionsById = new(StringComparer.Ordinal);

    public QuestionsDataManager()
    {
        userQuestionLocalFile = "userQuestions.json";
        localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
        activeLocalUserList = [];
        registerListeners();
    }

    public void registerListeners()
    {
        Messenger<string>.AddListener(EVENT_USER_UNFAVORITE_QUESTION, onUserUnfavoriteQuestion);
        Messenger<string>.AddListener(EVENT_USER_FAVORITE_QUESTION, onUserFavoriteQuestion);
        Messenger<string>.AddListener(EVENT_USER_SCAN_QUESTION, onUserScanQuestion);
    }

    /// <summary>
    /// The manager lives as long as the process; when it is destroyed anyway (a new scene, a test), its
    /// listeners go with it so that a dead manager never answers the bus.
    /// </summary>
    protected override void OnDestroyed()
    {
        Messenger<string>.RemoveListener(EVENT_USER_UNFAVORITE_QUESTION, onUserUnfavoriteQuestion);
        Messenger<string>.RemoveListener(EVENT_USER_FAVORITE_QUESTION, onUserFavoriteQuestion);
        Messenger<string>.RemoveListener(EVENT_USER_SCAN_QUESTION, onUserScanQuestion);
        base.OnDestroyed();
    }

    /// <summary>Reads the user's records, then starts the catalogue download from <paramref name="path"/>.</summary>
    public void loadJSON(string path)
    {
        readyQuestionsSavedByTheUser();
        StartRoutine(SetupARContainer(path));
    }

    /// <summary>
    /// Reads "userQuestions.json". A file that is not valid JSON is moved aside (nothing the user had is
    /// overwritten) and the user starts with an empty list.
    /// </summary>
    public void readyQuestionsSavedByTheUser()
    {
        pathForUserQuestion = DataFolder.Combine(DataFolder.Path, userQuestionLocalFile);
        var text = FileManager.Instance?.readyFileFromFileSystem(pathForUserQuestion) ?? "";
        if (text.Length == 0)
        {
            localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
            return;
        }
        if (!PlainJson.TryRead<LocalUserQuestionDataList>(text, out var read, out var error))
        {
            setAsideUnreadableUserFile(error);
            localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
            return;
        }
        read.userQuestionList = read.userQuestionList?.Where(static r => r != null).ToArray() ?? [];
        localUserQuestionDataList = read;
        activeLocalUserList.AddRange(read.userQuestionList);
        Log.Info("User questions read: " + activeLocalUserList.Count);
    }

    private void setAsideUnreadableUserFile(string error)
    {
        var aside = pathForUserQuestion + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(pathForUserQuestion, aside);
            Log.Warning("The saved questions in " + pathForUserQuestion + " could not be read (" + error + "); the file was moved to " + aside + " and the list starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The saved questions in " + pathForUserQuestion + " could not be read (" + error + ") nor moved aside (" + e.Message + "); the list starts empty.");
        }
    }

    /// <summary>
    /// The catalogue download: progress every 0.1 s while it runs (the first look in the starting frame),
    /// then exactly one of the error or complete events.
    /// </summary>
    public IEnumerator SetupARContainer(string path)
    {
        Log.Info("Catalogue download started: " + Log.Quote(path));
        var download = startCatalogueDownload(path, out var startError);
        if (download == null)
        {
            Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, startError);
            yield break;
        }
        using (download)
        {
            while (!download.IsDone)
            {
                Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, download.Progress);
                yield return new WaitSeconds(DOWNLOAD_PROGRESS_INTERVAL);
            }
            if (download.Error != null)
            {
                Log.Info("Catalogue download failed: " + Log.Quote(path) + ": " + Log.Quote(download.Error));
                Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, download.Error);
                yield break;
            }
            if (!tryMountJSon(download.Bytes, out var reason))
            {
                Log.Info("Catalogue not usable: " + Log.Quote(path) + ": " + Log.Quote(reason));
                Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, CATALOGUE_UNREADABLE + reason);
                yield break;
            }
            Log.Info("Catalogue loaded: " + Log.Quote(path));
            Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
        }
    }

    private static WebDownload? startCatalogueDownload(string path, out string error)
    {
        error = "";
        try
        {
            return WebDownload.Start(path, CatalogueDownloadOptions);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Info("Catalogue download not started: " + Log.Quote(path) + ": " + e.GetType().Name + " " + Log.Quote(e.Message));
            error = "The catalogue address \"" + path + "\" is not a web address that can be downloaded.";
            return null;
        }
    }

    /// <summary>Parses the catalogue text and fills in every question's category and discipline ids.</summary>
    /// <remarks>Text that is not a catalogue leaves the manager as it was; the download routine reports it.</remarks>
    public void mountJSon(string data)
    {
        if (!tryMountJSon(data, out var reason))
            Log.Info("Catalogue not mounted: " + Log.Quote(reason));
    }

    internal bool tryMountJSon(string data, out string reason)
    {
        if (string.IsNullOrWhiteSpace(data))
        {
            reason = "the document is empty.";
            return false;
        }
        return mountRead(PlainJson.TryRead<CategoriesList>(data, out var read, out reason), read);
    }

    /// <summary>Like <see cref="tryMountJSon(string, out string)"/> on the downloaded bytes, read as they are without decoding them to text first.</summary>
    internal bool tryMountJSon(ReadOnlySpan<byte> data, out string reason)
    {
        if (!Utf8.IsValid(data))
        {
            reason = "the document is not UTF-8 text.";
            return false;
        }
        if (data.StartsWith(Utf8ByteOrderMark))
            data = data[Utf8ByteOrderMark.Length..];
        if (isBlank(data))
        {
            reason = "the document is empty.";
            return false;
        }
        return mountRead(PlainJson.TryRead<CategoriesList>(data, out var read, out reason), read);
    }

    // Mounts a catalogue that was read; the reason of a failed read is already in the caller's hands.
    private bool mountRead(bool wasRead, CategoriesList read)
    {
        if (wasRead)
            mount(read);
        return wasRead;
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Blank as text is: empty or only white space, Unicode white space included.</summary>
    private static bool isBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
        {
            // Any document that can be JSON starts with ASCII; only others need decoding to tell.
            if (b >= 0x80)
                return string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(utf8));
            if (!char.IsWhiteSpace((char)b))
                return false;
        }
        return true;
    }

    private void mount(CategoriesList read)
    {
        categoriesList = read;
        setCategoryAndDisciplineIdInAllQuestions(categoriesList);
    }

    public void setCategoryAndDisciplineIdInAllQuestions(CategoriesList categoriesList)
    {
        var byId = new Dictionary<string, QuestionData>(StringComparer.Ordinal);
        foreach (var category in categoriesList.categories)
            foreach (var discipline in category.disciplines)
                foreach (var question in discipline.questions)
                {
                    question.categoryId = category.id;
                    question.disciplineId = discipline.id;
                    byId.TryAdd(question.id, question);
                }
        questionsById = byId;
    }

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
        Log.Info("Active question: " + (question != null ? Log.Quote(questionId) : "none"));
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

    /// <remarks>Before the records have been read there is no file to write: the change stays in memory.</remarks>
    public void updateUserQuestionJsonOnFileSystem()
    {
        localUserQuestionDataList.userQuestionList = activeLocalUserList.ToArray();
        if (pathForUserQuestion.Length == 0)
        {
            Log.Info("User questions not saved: they have not been read from the data folder yet.");
            return;
        }
        FileManager.Instance?.writeJsonInFileSystem(localUserQuestionDataList, pathForUserQuestion);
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

    /// <summary>The records whose catalogue question contains <paramref name="textToFind"/>, in input order.</summary>
    public LocalUserQuestionData[] searchTextOnActiveQuestionList(LocalUserQuestionData[] activeQuestionList, string textToFind)
    {
        var found = new List<LocalUserQuestionData>();
        var matcher = new TextMatcher(textToFind, CultureInfo.CurrentCulture);
        foreach (var record in activeQuestionList)
        {
            var question = getQuestionDataById(record.id);
            if (question != null && QuestionSearch.contains(question, matcher))
                found.Add(record);
        }
        return found.ToArray();
    }

    /// <summary>True when the question's title or one of its searchable blocks contains the text, ignoring case.</summary>
    public bool thereIsTextOnComponents(QuestionData questionData, string textToFind) =>
        QuestionSearch.contains(questionData, new TextMatcher(textToFind, CultureInfo.CurrentCulture));

    /// <summary>The searchable text of a grouped-links block: headings and link titles and subtitles, joined by spaces.</summary>
    public string createTextSentenceToSearch(MultipleExternalLinksProprietiesData multipleExternalLinksProprietiesData) =>
        QuestionSearch.sentenceOf(multipleExternalLinksProprietiesData);
}
