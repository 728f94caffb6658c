using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Graph;
using QalVindr.Platform.Json;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.shell;

/// <summary>
/// Starts the app and owns the screen flow: settings file, camera permission, catalogue loading, transition
/// requests to the state graph, and the window shown for each state the graph enters.
/// </summary>
/// <remarks>Lives on the object that also carries the state graph. Everything runs on the main thread.</remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class AppManager : Singleton<AppManager>
{
    public const string EVENT_CHANGE_STATE = "eventChangeState";
    public const string FABRIC_EVENT_SCAN_QRCODE = "AppManager.fabricEventScanQRCode";
    public const string FABRIC_EVENT_FIND_FOR_TEXT = "AppManager.fabricEventFindForText";
    public const string EVENT_SHOW_CONFIRM_EXIT = "eventShowConfirmExit";
    public const string EVENT_CLOSE_APP = "eventCloseApp";
    public const string EVENT_SHOW_SCAN_SCREEN = "AppManager.eventShowScanScreens-qrCodeScan_true";
    public const string EVENT_SHOW_MY_QUESTIONS = "AppManager.eventShowMyQuestions-showMyQuestions_true";
    public const string EVENT_SHOW_QUESTION_SOLUTIONS = "AppManager.eventShowMyQuestions-showQuestionSolution_true";
    public const string EVENT_SHOW_TUTORIAL_SCREEN = "AppManager.eventShowMyQuestions-showTutorial_true";
    public const string APP_FILE_CONFIG = "config.json";

    /// <summary>The runtime permission asked for at start-up.</summary>
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";

    /// <summary>Where the catalogue is downloaded from when nothing else is configured.</summary>
    public const string DEFAULT_URL_JSON_QUESTIONS = "http://localhost:8080/questions-v1.json";

    public string urlJsonQuestions = DEFAULT_URL_JSON_QUESTIONS;
    public const string STATE_LOADING_STATE = "LoadingScreen";
    public const string STATE_QR_CODE_SCAN = "ScanScreen";
    public const string STATE_QUESTION_SOLUTION = "QuestionScreen";
    public const string STATE_MY_QUESTIONS = "MyQuestionsScreen";
    public const string STATE_TUTORIAL = "TutorialScreen";
    public const string STATE_FIRST_ACCESS = "FirstAccess";
    public string activeState = "";
    public string ANWSERS_CUSTOM_EVENT_SCAN_QRCODE = "scanQRCode";
    public string ANWSERS_CUSTOM_EVENT_FIND_FOR_QUESTION = "findForQuestion";
    public List<UIObject> windowsList = [];
    public UIObject? confirmWindow;
    public DeviceCamera? deviceCamera;
    public StateGraph? activeAnimator;
    public AppData acticveAppData = new();
    public string cameraMessageIos = "";

    // ---- Start-up ----

    protected override void OnCreated()
    {
        Log.Info("App manager created.");
        startStep("removing leftovers of interrupted writes", removeLeftoverTemporaryFiles);
        startStep("asking for the camera permission", verifyPermissions);
        startStep("reading the settings", loadDataConfig);
    }

    /// <summary>
    /// Runs one step of start-up; a step that fails is logged and the next one runs all the same, so that a
    /// damaged file never leaves the app without its listeners, its windows or its catalogue.
    /// </summary>
    private void startStep(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error("Start-up went on after a failure while " + what + ": " + e);
        }
    }

    /// <summary>Deletes what interrupted writes left in the data folder, the picture cache and the stored catalogue.</summary>
    public void removeLeftoverTemporaryFiles()
    {
        var folder = Services.DataFolder.Path;
        var removed = AtomicFile.RemoveLeftovers(folder) + AtomicFile.RemoveLeftovers(Path.Combine(folder, "imagesMarkers"))
            + AtomicFile.RemoveLeftovers(Path.Combine(folder, CatalogueCache.FOLDER));
        if (removed > 0)
            Log.Info("Leftover temporary files removed: " + removed);
    }

    protected override void OnFirstRun() => continueStart();

    /// <summary>How many times a refused camera permission is asked for before start-up goes on without it.</summary>
    public const int MaxPermissionRequests = 3;

    /// <summary>Asks for the camera permission until it is granted, at most <see cref="MaxPermissionRequests"/> times.</summary>
    public void verifyPermissions()
    {
        try
        {
            var service = Services.Permissions;
            var granted = service.IsGranted(CAMERA_PERMISSION);
            Log.Info("Camera permission granted: " + granted);
            for (int requests = 0; !granted && requests < MaxPermissionRequests; requests++)
            {
                var answer = service.Request(CAMERA_PERMISSION);
                Log.Info("Camera permission request " + (requests + 1) + " answered: " + answer);
                granted = answer == PermissionAnswer.Granted;
            }
            if (!granted)
                Log.Info("Starting without the camera permission.");
        }
        catch (Exception e)
        {
            Log.Info("The camera permission could not be asked for: " + e);
        }
    }

    // ---- Settings ----

    /// <summary>Reads config.json; an absent or empty file gives the default settings, an unreadable one too with a warning.</summary>
    public void loadDataConfig()
    {
        var path = configPath();
        acticveAppData = new AppData();
        var problem = "";
        var bytes = FileManager.Instance is { } files ? files.readyBytesFromFileSystem(path, out problem) : [];
        if (bytes == null)
        {
            Log.Warning("The settings file " + path + " could not be read (" + problem + "); the default settings are used.");
            return;
        }
        if (bytes.Length == 0)
            return;
        if (PlainJson.TryRead<AppData>(bytes, out var data, out var error, out var repairs))
        {
            foreach (var repair in repairs)
                Log.Warning("Settings in " + path + ": " + repair);
            acticveAppData = data;
            return;
        }
        Log.Warning("The settings file " + path + " could not be read (" + error + "); the default settings are used.");
        acticveAppData = new AppData();
    }

    /// <summary>Writes the settings record to config.json, whole; a failure is logged, and the settings stay in memory.</summary>
    public void writeDataConfig()
    {
        try
        {
            FileManager.Instance?.writeJsonInFileSystem(acticveAppData, configPath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("The settings could not be written to " + configPath() + "; they stay in memory: " + e);
        }
    }

    public void setSawTutorial(bool sawTutorial)
    {
        acticveAppData.sawTutorial = sawTutorial;
        writeDataConfig();
    }

    public bool getSawTutorial() => acticveAppData.sawTutorial;

    // ---- Services and listeners ----

    public void continueStart()
    {
        Log.Info("App manager starting; catalogue at " + LogText.Quote(urlJsonQuestions));
        startStep("switching the camera on", () => deviceCamera?.Owner.SetActive(true));
        startStep("loading the questions", createQuestionsManager);
        startStep("registering the listeners", startListenEvents);
        startStep("hiding the exit confirmation", () => confirmWindow?.SetActive(false));
    }

    public void createQuestionsManager() => QuestionsDataManager.Instance?.loadJSON(urlJsonQuestions);

    public void startListenEvents()
    {
        Messenger<RelationAnimatorStateInfoAndLayerName>.AddListener(EVENT_CHANGE_STATE, onChangeState);
        Messenger<string>.AddListener(FABRIC_EVENT_SCAN_QRCODE, onFabricCustomEventScanQRCode);
        Messenger<string>.AddListener(FABRIC_EVENT_FIND_FOR_TEXT, onFabricCustomEventFindForQuestion);
        Messenger.AddListener(EVENT_SHOW_CONFIRM_EXIT, confirmClose);
        Messenger.AddListener(EVENT_CLOSE_APP, closeApp);
    }

    // ---- State graph ----

    /// <summary>
    /// Requests a screen change: every graph parameter is reset to false, then the one named by the event is
    /// set. A malformed event or an unknown parameter leaves every parameter false. A request that no arrow out
    /// of the present state waits on changes nothing: a late <c>loadingComplete</c> (the catalogue arriving in
    /// the frame the loading time ran out) must not wipe the request that "FirstAccess" has just made.
    /// </summary>
    public void setTransitionOnStateMachine(string transitionEvent)
    {
        var relation = convertStringEventIntoRelationIdAndValue(transitionEvent);
        var graph = getAnimatior();
        if (graph != null && relation.Length >= 2 && graph.ParameterNames.Contains(relation[0]) && !graph.HasArrowOutOnParameter(relation[0]))
        {
            Log.Info("Transition request ignored, nothing leaves " + (graph.CurrentState()?.Name ?? "the present state") + " on it: " + transitionEvent);
            return;
        }
        Log.Info("Transition requested: " + transitionEvent);
        setAllParametresForFalse();
        if (relation.Length < 2)
            return;
        if (graph == null || !graph.ParameterNames.Contains(relation[0]))
            return;
        graph.SetBool(relation[0], relation[1] == "true");
    }

    /// <summary>
    /// The pieces of the part after the first hyphen, split at every underscore: parameter name, then value.
    /// Empty when the event has no hyphen.
    /// </summary>
    public string[] convertStringEventIntoRelationIdAndValue(string transitionEvent)
    {
        var pieces = transitionEvent.Split('-');
        return pieces.Length < 2 ? [] : pieces[1].Split('_');
    }

    public void setAllParametresForFalse()
    {
        var graph = getAnimatior();
        if (graph == null)
            return;
        foreach (var name in graph.ParameterNames)
            graph.SetBool(name, false);
    }

    /// <summary>The state graph on this object, looked up once.</summary>
    public StateGraph? getAnimatior() => activeAnimator ??= Owner.GetComponent<StateGraph>();

    // ---- Windows ----

    public void hideAllWindows()
    {
        foreach (var window in windowsList)
            window.SetActive(false);
    }

    /// <summary>Shows every window named exactly <paramref name="windowId"/>; none when no name matches.</summary>
    public void showWindow(string windowId)
    {
        foreach (var window in windowsList)
            if (string.Equals(window.Name, windowId, StringComparison.Ordinal))
                window.SetActive(true);
    }

    public void showStateLoadingScreen(string windowId)
    {
        hideAllWindows();
        showWindow(windowId);
    }

    public void showStateQRCodeScan(string windowId)
    {
        hideAllWindows();
        showWindow(windowId);
    }

    public void showStateQuestionSolution(string windowId)
    {
        hideAllWindows();
        showWindow(windowId);
    }

    /// <summary>Shows the window of the entered state; on "FirstAccess" requests the tutorial or the scan screen.</summary>
    public void onChangeState(RelationAnimatorStateInfoAndLayerName state)
    {
        if (entered(state, STATE_LOADING_STATE))
        {
            activeState = STATE_LOADING_STATE;
            hideAllWindows();
            showStateQRCodeScan(STATE_LOADING_STATE);
        }
        else if (entered(state, STATE_QR_CODE_SCAN))
        {
            activeState = STATE_QR_CODE_SCAN;
            hideAllWindows();
            showStateQRCodeScan(STATE_QR_CODE_SCAN);
        }
        else if (entered(state, STATE_QUESTION_SOLUTION))
        {
            activeState = STATE_QUESTION_SOLUTION;
            hideAllWindows();
            showWindow(STATE_QUESTION_SOLUTION);
        }
        else if (entered(state, STATE_MY_QUESTIONS))
        {
            activeState = STATE_MY_QUESTIONS;
            hideAllWindows();
            showWindow(STATE_MY_QUESTIONS);
        }
        else if (entered(state, STATE_TUTORIAL))
        {
            activeState = STATE_TUTORIAL;
            hideAllWindows();
            showWindow(STATE_TUTORIAL);
        }
        else if (entered(state, STATE_FIRST_ACCESS))
        {
            Log.Info("First access; tutorial seen: " + acticveAppData.sawTutorial);
            Instance?.setTransitionOnStateMachine(acticveAppData.sawTutorial ? EVENT_SHOW_SCAN_SCREEN : EVENT_SHOW_TUTORIAL_SCREEN);
            return;
        }
        else
        {
            return;
        }
        Log.Info("State entered: " + activeState);
    }

    // A row applies when the state has the row's name and its window is not the one shown last.
    private bool entered(RelationAnimatorStateInfoAndLayerName state, string name) =>
        state.stateInfo.IsName(name) && !string.Equals(name, activeState, StringComparison.Ordinal);

    // ---- Bus handlers ----

    public void onFabricCustomEventScanQRCode(string QRCodeId) =>
        recordCustomEvent(ANWSERS_CUSTOM_EVENT_SCAN_QRCODE, "QRCodeId", QRCodeId);

    public void onFabricCustomEventFindForQuestion(string text) =>
        recordCustomEvent(ANWSERS_CUSTOM_EVENT_FIND_FOR_QUESTION, "searchFor", text);

    public void confirmClose() => showConfirmWindow();

    public void showConfirmWindow() => confirmWindow?.SetActive(true);

    public void closeApp()
    {
        Log.Info("Closing the app.");
        Services.Lifetime.Quit();
    }

    // ---- Helpers ----

    private string configPath() => Services.DataFolder.Combine(APP_FILE_CONFIG);

    // The analytics service never fails its caller; a fault there is only a trace line.
    private void recordCustomEvent(string name, string attribute, string value)
    {
        Log.Info("Analytics event " + name + ": " + attribute + " = " + LogText.Quote(value));
        try
        {
            Services.Analytics.RecordCustomEvent(name, new Dictionary<string, string> { [attribute] = value });
        }
        catch (Exception e)
        {
            Log.Info("The analytics event " + name + " could not be recorded: " + e);
        }
    }
}
