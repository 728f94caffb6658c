using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;
using QalVindr.Platform.SceneGraph;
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

    /// <summary>Seconds between two progress reports of the catalogue download.</summary>
    public const float DOWNLOAD_PROGRESS_INTERVAL = 0.1f;

    /// <summary>The largest catalogue accepted; a larger one fails with the download's size error.</summary>
    public const long MAX_CATALOGUE_BYTES = 128L * 1024 * 1024;

    /// <summary>The first words of every error text about a catalogue that arrived but cannot be used.</summary>
    public const string CATALOGUE_UNREADABLE = "The catalogue could not be read: ";

    /// <summary>The longest the whole catalogue download may take, however steadily it arrives.</summary>
    public const int CATALOGUE_DEADLINE_SECONDS = 120;

    /// <summary>Options of the catalogue download (size cap, stall timeout, deadline); tests lower them.</summary>
    public static WebDownloadOptions CatalogueDownloadOptions { get; set; } = new()
    {
        MaxBytes = MAX_CATALOGUE_BYTES,
        Deadline = TimeSpan.FromSeconds(CATALOGUE_DEADLINE_SECONDS),
        UserAgent = AppIdentity.UserAgent,
    };

    protected CategoriesList? categoriesList;
    protected LocalUserQuestionDataList localUserQuestionDataList;
    protected string pathForUserQuestion = "";
    protected string userQuestionLocalFile;
    protected List<LocalUserQuestionData> activeLocalUserList;
    protected QuestionData? activeQuestionData;

    /// <summary>Key of the notice that the user's list could not be saved.</summary>
    public const string NOTICE_SAVE_FAILED = "QuestionsDataManager.saveFailed";

    // The bytes of a records file that had to be repaired when read, until a copy of them is kept aside.
    private byte[]? repairedOriginal;

    // Why the last save failed; null when it succeeded.
    private string? saveProblem;

    // Writes the records on a worker; made with the manager's log once it is in a scene.
    private UserRecordsSaver? saver;

    /// <summary>The longest the end of the app waits for the last change to reach the disk.</summary>
    public static readonly TimeSpan SAVE_ON_QUIT_TIMEOUT = TimeSpan.FromSeconds(30);

    // The first question of each id in document order, built when the catalogue is mounted.
    private Dictionary<string, QuestionData> questionsById = new(StringComparer.Ordinal);

    // ---- Lifecycle ----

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

    protected override void OnCreated()
    {
        base.OnCreated();
        Services.Lifetime.QuitRequested += writePendingSaves;
    }

    // Saves run on a worker; their outcome is told on the main thread, in the frame after the write ends.
    protected override void OnFrame()
    {
        base.OnFrame();
        reportSaveOutcome();
    }

    /// <summary>
    /// Waits until every change so far is on disk (or its write failed) and tells the outcome, as the next frame
    /// would. The app's end calls this, so the last change is on disk when the app ends normally.
    /// </summary>
    public void writePendingSaves()
    {
        if (saver == null)
            return;
        if (!saver.WaitUntilWritten(SAVE_ON_QUIT_TIMEOUT))
            Log.Warning("The saved questions were still being written to " + pathForUserQuestion + " after " + SAVE_ON_QUIT_TIMEOUT.TotalSeconds + " s.");
        reportSaveOutcome();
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
        Services.Lifetime.QuitRequested -= writePendingSaves;
        saver?.WaitUntilWritten(SAVE_ON_QUIT_TIMEOUT);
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

    // ---- User file ----

    /// <summary>
    /// Reads "userQuestions.json" as stored. A file that cannot be read (not JSON, not UTF-8 text, too large) is
    /// moved aside, byte for byte, and the user starts with an empty list; one whose values had to be repaired
    /// is read, and its original is kept aside before the first save overwrites it.
    /// </summary>
    public void readyQuestionsSavedByTheUser()
    {
        pathForUserQuestion = Services.DataFolder.Combine(userQuestionLocalFile);
        repairedOriginal = null;
        var problem = "";
        var bytes = FileManager.Instance is { } files ? files.readyBytesFromFileSystem(pathForUserQuestion, out problem) : [];
        if (bytes == null)
        {
            setAsideUnreadableUserFile(problem);
            localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
            return;
        }
        if (bytes.Length == 0 || bytes.AsSpan().SequenceEqual(Utf8ByteOrderMark))
        {
            localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
            return;
        }
        if (!PlainJson.TryRead<LocalUserQuestionDataList>(bytes, out var read, out var error, out var repairs))
        {
            setAsideUnreadableUserFile(error);
            localUserQuestionDataList = new LocalUserQuestionDataList { userQuestionList = [] };
            return;
        }
        if (repairs.Count > 0)
        {
            foreach (var repair in repairs)
                Log.Warning("Saved questions in " + pathForUserQuestion + ": " + repair);
            repairedOriginal = bytes;
        }
        read.userQuestionList = read.userQuestionList?.Where(static r => r != null).ToArray() ?? [];
        localUserQuestionDataList = read;
        activeLocalUserList.AddRange(read.userQuestionList);
        Log.Info("User questions read: " + activeLocalUserList.Count);
    }

    // The name beside the records file under which a copy of what it held is kept.
    private string asidePath() =>
        pathForUserQuestion + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    private void setAsideUnreadableUserFile(string error)
    {
        var aside = asidePath();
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

    // A file whose values were repaired when read is copied aside as it was, before anything replaces it.
    private void keepRepairedOriginal()
    {
        if (repairedOriginal == null)
            return;
        var aside = asidePath();
        AtomicFile.WriteAllBytes(aside, repairedOriginal);
        Log.Warning("The saved questions as they were before their repair are kept in " + aside + ".");
        repairedOriginal = null;
    }

    // ---- Catalogue download ----

    /// <summary>
    /// The catalogue download: progress every 0.1 s while it runs (the first look in the starting frame),
    /// then exactly one of the error or complete events.
    /// </summary>
    /// <remarks>
    /// The request carries the validators of the copy kept from the last successful start. A "304 Not Modified"
    /// reads that copy exactly as a downloaded body is read, so the screens see the same events; a copy that
    /// fails to read is deleted and the catalogue downloaded whole at once. A request that cannot reach the
    /// server, or that the server answers with a 5xx error, reads that copy too, with the same events, and puts
    /// up the offline notice; any other failure (a 4xx answer, a document that cannot be used) is reported as it
    /// is, and so is every failure when there is no copy.
    /// </remarks>
    public IEnumerator SetupARContainer(string path)
    {
        Log.Info("Catalogue download started: " + LogText.Quote(path));
        catalogueLoading = true;
        catalogueProgress = 0;
        catalogueError = null;
        catalogueCopyDate = null;
        var cache = catalogueCache();
        var validators = cache.ValidatorsFor(path);
        while (true)
        {
            var download = startCatalogueDownload(path, validators, out var startError);
            if (download == null)
            {
                catalogueFailed(startError);
                yield break;
            }
            using (download)
            {
                while (!download.IsDone)
                {
                    catalogueProgress = download.Progress;
                    Messenger<float>.Invoke(LoadingScreen.EVENT_LOAD_FILE_PROGRESS, download.Progress);
                    yield return new WaitSeconds(DOWNLOAD_PROGRESS_INTERVAL);
                }
                if (download.Error != null)
                {
                    Log.Info("Catalogue download failed: " + LogText.Quote(path) + ": " + LogText.Quote(download.Error) + " (HTTP status " + download.StatusCode + ")");
                    if (!(isOffline(download) && tryStoredCopyOffline(cache, path)))
                        catalogueFailed(download.Error);
                    yield break;
                }
                if (download.NotModified)
                {
                    var copy = cache.ReadCopy(path, out var problem);
                    if (copy != null && tryMountJSon(copy, out problem))
                    {
                        catalogueLoaded(path, "unchanged; the stored copy was read");
                        yield break;
                    }
                    Log.Info("Stored catalogue not usable: " + LogText.Quote(cache.DocumentPath) + ": " + LogText.Quote(problem) + "; it is deleted and the catalogue downloaded whole.");
                    cache.Forget();
                    validators = null;
                    continue;
                }
                if (!tryMountJSon(download.Bytes, out var reason))
                {
                    Log.Info("Catalogue not usable: " + LogText.Quote(path) + ": " + LogText.Quote(reason));
                    catalogueFailed(CATALOGUE_UNREADABLE + reason);
                    yield break;
                }
                keepForRevalidation(cache, path, download);
                catalogueLoaded(path, "downloaded");
                yield break;
            }
        }
    }

    /// <summary>Whether the download failed for want of the network or of a working server: the stored copy may stand in.</summary>
    private static bool isOffline(WebDownload download) => download.Unreachable || download.StatusCode is >= 500 and < 600;

    /// <summary>Key of the notice that the questions shown are the stored copy's.</summary>
    public const string NOTICE_OFFLINE = "QuestionsDataManager.offline";

    // Reads the stored copy in place of a download that could not be had, and says so; false when there is none.
    private bool tryStoredCopyOffline(CatalogueCache cache, string path)
    {
        var copy = cache.ReadCopy(path, out var problem);
        if (copy == null || !tryMountJSon(copy, out problem))
        {
            Log.Info("No stored catalogue to show offline: " + LogText.Quote(problem));
            return false;
        }
        catalogueCopyDate = cache.CopyDate(path) ?? DateTimeOffset.UtcNow;
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(NOTICE_OFFLINE, Texts.Format(TextKey.CatalogueOffline, Texts.Date(catalogueCopyDate.Value))));
        catalogueLoaded(path, "offline; the stored copy of " + catalogueCopyDate.Value.ToString("R", CultureInfo.InvariantCulture) + " was read");
        return true;
    }

    /// <summary>The date of the stored copy shown because the server could not be had; null when the catalogue came from the server.</summary>
    public DateTimeOffset? catalogueCopyDate { get; private set; }

    /// <summary>The copy of the last catalogue read, in "catalogue-cache" in the data folder.</summary>
    private CatalogueCache catalogueCache() =>
        new(Services.DataFolder.Combine(CatalogueCache.FOLDER), CatalogueDownloadOptions.MaxBytes, Log);

    // A document its server gave no validators for can never be answered with 304: no copy is kept of it.
    private static void keepForRevalidation(CatalogueCache cache, string path, WebDownload download)
    {
        if (download.Validators.IsEmpty)
            cache.Forget();
        else
            cache.Keep(path, download.Bytes, download.Validators);
    }

    private void catalogueLoaded(string path, string how)
    {
        catalogueLoading = false;
        Log.Info("Catalogue loaded: " + LogText.Quote(path) + " (" + how + ")");
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
    }

    private void catalogueFailed(string error)
    {
        catalogueLoading = false;
        catalogueError = error;
        Messenger<string>.Invoke(LoadingScreen.EVENT_LOAD_FILE_ERROR, error);
    }

    /// <summary>True while the catalogue download runs.</summary>
    public bool catalogueLoading { get; private set; }

    /// <summary>The running download's last progress, a fraction from 0 to 1.</summary>
    public float catalogueProgress { get; private set; }

    /// <summary>The error text of a catalogue download that failed, or none.</summary>
    public string? catalogueError { get; private set; }

    private WebDownload? startCatalogueDownload(string path, WebValidators? validators, out string error)
    {
        error = "";
        try
        {
            return WebDownload.Start(path, CatalogueDownloadOptions, Log, validators);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Info("Catalogue download not started: " + LogText.Quote(path) + ": " + e.GetType().Name + " " + LogText.Quote(e.Message));
            error = "The catalogue address \"" + path + "\" is not a web address that can be downloaded.";
            return null;
        }
    }

    // ---- Mounting ----

    /// <summary>Parses the catalogue text and fills in every question's category and discipline ids.</summary>
    /// <remarks>Text that is not a catalogue leaves the manager as it was; the download routine reports it.</remarks>
    public void mountJSon(string data)
    {
        if (!tryMountJSon(data, out var reason))
            Log.Info("Catalogue not mounted: " + LogText.Quote(reason));
    }

    internal bool tryMountJSon(string data, out string reason)
    {
        if (string.IsNullOrWhiteSpace(data))
        {
            reason = "the document is empty.";
            return false;
        }
        return mountRead(PlainJson.TryRead<CategoriesList>(data, out var read, out reason, out var repairs), read, repairs);
    }

    /// <summary>Like <see cref="tryMountJSon(string, out string)"/> on the downloaded bytes, read as they are without decoding them to text first.</summary>
    internal bool tryMountJSon(ReadOnlySpan<byte> data, out string reason) =>
        mountRead(readCatalogue(data, out var read, out reason, out var repairs), read, repairs);

    /// <summary>
    /// Reads downloaded catalogue bytes as the app mounts them, without mounting: false with the reason when the
    /// document cannot be used at all, otherwise the records and the values that had to be repaired.
    /// </summary>
    /// <remarks>The publishers' tools read catalogues through this, so that they accept exactly what the app shows.</remarks>
    internal static bool readCatalogue(ReadOnlySpan<byte> data, out CategoriesList read, out string reason, out IReadOnlyList<string> repairs)
    {
        read = new CategoriesList();
        repairs = [];
        if (data.StartsWith(Utf8ByteOrderMark))
            data = data[Utf8ByteOrderMark.Length..];
        if (isBlank(data))
        {
            reason = "the document is empty.";
            return false;
        }
        // The reader checks the bytes are UTF-8 before anything else; only a failed read is checked again, for its reason.
        if (PlainJson.TryRead(data, out read, out reason, out repairs))
            return true;
        if (!Utf8.IsValid(data))
            reason = "the document is not UTF-8 text.";
        return false;
    }

    // Mounts a catalogue that was read; the reason of a failed read is already in the caller's hands. Values
    // that had to be repaired are named in the log: the rest of the catalogue is good to use.
    private bool mountRead(bool wasRead, CategoriesList read, IReadOnlyList<string> repairs)
    {
        if (!wasRead)
            return false;
        foreach (var repair in repairs)
            Log.Warning("Catalogue value repaired: " + repair);
        mount(read);
        return true;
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
                    foreach (var component in question.components)
                        component.KeepOnlyOwnProperties();
                    byId.TryAdd(question.id, question);
                }
        questionsById = byId;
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

    // ---- Saving ----

    /// <remarks>
    /// Before the records have been read there is no file to write: the change stays in memory. Otherwise a
    /// snapshot of the list is handed to a worker, which writes it by write-then-rename; changes made while a
    /// write runs are written together after it. A save that fails keeps the records in memory, tells the user on
    /// the notice strip until a save succeeds, and the next change writes the whole list again.
    /// </remarks>
    public void updateUserQuestionJsonOnFileSystem()
    {
        localUserQuestionDataList.userQuestionList = activeLocalUserList.ToArray();
        if (pathForUserQuestion.Length == 0)
        {
            Log.Info("User questions not saved: they have not been read from the data folder yet.");
            return;
        }
        try
        {
            keepRepairedOriginal();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            saveFailed(e);
            return;
        }
        // The records are copied, so that changes made on this thread while the worker writes stay out of this write.
        (saver ??= new UserRecordsSaver(Log)).Save(UserRecordsSaver.Take(activeLocalUserList), pathForUserQuestion);
    }

    private void reportSaveOutcome()
    {
        if (saver?.TakeOutcome() is not { } outcome)
            return;
        if (outcome.Failure is { } failure)
        {
            saveFailed(failure);
            return;
        }
        if (saveProblem == null)
            return;
        saveProblem = null;
        Log.Info("The saved questions were written again.");
        Messenger<string>.Invoke(NoticeStrip.EVENT_HIDE_NOTICE, NOTICE_SAVE_FAILED);
    }

    private void saveFailed(Exception e)
    {
        saveProblem = whySaveFailed(e);
        Log.Warning("The saved questions could not be written to " + pathForUserQuestion + "; they stay in memory: " + e);
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(NOTICE_SAVE_FAILED, Texts.Format(TextKey.ListNotSaved, saveProblem)));
    }

    /// <summary>Why a write of the records failed, in words for the user.</summary>
    internal string whySaveFailed(Exception e)
    {
        var folder = Path.GetDirectoryName(pathForUserQuestion) ?? pathForUserQuestion;
        if (Directory.Exists(pathForUserQuestion))
            return Texts.Format(TextKey.SaveFolderInWay, userQuestionLocalFile, folder);
        // No space left on the device: the errno on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        if (e is not UnauthorizedAccessException && (e.HResult & 0xFFFF) is 28 or 112 or 39)
            return Texts.Get(TextKey.SaveDiskFull);
        return Texts.Format(TextKey.SaveNotWritable, folder);
    }

    // ---- Search and tools ----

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
