using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Graph;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.startup;

namespace QalVindr.shell.navigation;

/// <summary>
/// Starts the app and owns the screen flow: settings file, camera permission, catalogue loading, transition
/// requests to the state graph, and the window shown for each state the graph enters.
/// </summary>
/// <remarks>
/// The steps themselves live beside it: <see cref="StartupSteps"/>, <see cref="CameraPermissionRequest"/>,
/// <see cref="SettingsFile"/> and <see cref="LeftoverFiles"/> for start-up, <see cref="WindowSwitcher"/> for the
/// windows. Lives on the object that also carries the state graph. Everything runs on the main thread.
/// </remarks>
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

    // Where the catalogue is downloaded from when nothing else is configured.
    private const string DefaultUrlJsonQuestions = "http://localhost:8080/questions-v1.json";

    public string urlJsonQuestions = DefaultUrlJsonQuestions;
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
        var steps = new StartupSteps(Log);
        steps.Run("removing leftovers of interrupted writes", () => LeftoverFiles.Remove(Services.DataFolder.Path, Log));
        steps.Run("asking for the camera permission", verifyPermissions);
        steps.Run("reading the settings", loadDataConfig);
    }

    protected override void OnFirstRun() => continueStart();

    /// <summary>Asks for the camera permission until it is granted, at most <see cref="CameraPermissionRequest.MaxRequests"/> times.</summary>
    public void verifyPermissions() => CameraPermissionRequest.Ask(Services.Permissions, CAMERA_PERMISSION, Log);

    // ---- Settings ----

    /// <summary>Reads config.json; an absent or empty file gives the default settings, an unreadable one too with a warning.</summary>
    public void loadDataConfig()
    {
        acticveAppData = SettingsFile.Read(FileManager.Instance, ConfigPath(), Log);
    }

    /// <summary>Writes the settings record to config.json, whole; a failure is logged, and the settings stay in memory.</summary>
    public void writeDataConfig() => SettingsFile.Write(FileManager.Instance, acticveAppData, ConfigPath(), Log);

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
        var steps = new StartupSteps(Log);
        steps.Run("switching the camera on", () => deviceCamera?.Owner.SetActive(true));
        steps.Run("loading the questions", createQuestionsManager);
        steps.Run("registering the listeners", startListenEvents);
        steps.Run("hiding the exit confirmation", () => confirmWindow?.SetActive(false));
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

    private WindowSwitcher? windows;

    private WindowSwitcher Windows => windows ??= new WindowSwitcher(() => windowsList);

    public void hideAllWindows() => Windows.HideAll();

    /// <summary>Shows every window named exactly <paramref name="windowId"/>; none when no name matches.</summary>
    public void showWindow(string windowId) => Windows.Show(windowId);

    public void showStateLoadingScreen(string windowId) => ShowState(windowId);

    public void showStateQRCodeScan(string windowId) => ShowState(windowId);

    public void showStateQuestionSolution(string windowId) => ShowState(windowId);

    // Every screen state shows the window of its own name and no other.
    private void ShowState(string windowId)
    {
        hideAllWindows();
        showWindow(windowId);
    }

    // The states that have a window of their own name, in the order their rows are tried.
    private static readonly string[] StatesWithWindows =
        [STATE_LOADING_STATE, STATE_QR_CODE_SCAN, STATE_QUESTION_SOLUTION, STATE_MY_QUESTIONS, STATE_TUTORIAL];

    /// <summary>Shows the window of the entered state; on "FirstAccess" requests the tutorial or the scan screen.</summary>
    public void onChangeState(RelationAnimatorStateInfoAndLayerName state)
    {
        foreach (var name in StatesWithWindows)
        {
            if (!Entered(state, name))
                continue;
            activeState = name;
            ShowState(name);
            Log.Info("State entered: " + activeState);
            return;
        }
        if (Entered(state, STATE_FIRST_ACCESS))
        {
            Log.Info("First access; tutorial seen: " + acticveAppData.sawTutorial);
            Instance?.setTransitionOnStateMachine(acticveAppData.sawTutorial ? EVENT_SHOW_SCAN_SCREEN : EVENT_SHOW_TUTORIAL_SCREEN);
        }
    }

    // A row applies when the state has the row's name and its window is not the one shown last.
    private bool Entered(RelationAnimatorStateInfoAndLayerName state, string name) =>
        state.stateInfo.IsName(name) && !string.Equals(name, activeState, StringComparison.Ordinal);

    // ---- Bus handlers ----

    public void onFabricCustomEventScanQRCode(string QRCodeId) =>
        RecordCustomEvent(ANWSERS_CUSTOM_EVENT_SCAN_QRCODE, "QRCodeId", QRCodeId);

    public void onFabricCustomEventFindForQuestion(string text) =>
        RecordCustomEvent(ANWSERS_CUSTOM_EVENT_FIND_FOR_QUESTION, "searchFor", text);

    public void confirmClose() => showConfirmWindow();

    public void showConfirmWindow() => confirmWindow?.SetActive(true);

    public void closeApp()
    {
        Log.Info("Closing the app.");
        Services.Lifetime.Quit();
    }

    // ---- Helpers ----

    private string ConfigPath() => Services.DataFolder.Combine(APP_FILE_CONFIG);

    // The analytics service never fails its caller; a fault there is only a trace line.
    private void RecordCustomEvent(string name, string attribute, string value)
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
