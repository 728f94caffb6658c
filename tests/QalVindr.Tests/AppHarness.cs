using System.Numerics;
using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell;
using QalVindr.shell.bus;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.scan;
using QalVindr.Tests.shell;

namespace QalVindr.Tests;

/// <summary>
/// The one harness of the app's tests: a headless host whose services record what the app does (log lines,
/// analytics, opened addresses, permission requests), a temporary data folder removed on dispose, a fake
/// camera, a recorder of the bus, and the process-wide app state (bus tables, singletons, the active scene)
/// fresh before and after. A test builds what it needs on it: one window on the canvas, or the whole main
/// scene. Pointer and keys go through the host's input path, the one the desktop feeds, so a hidden or
/// covered button cannot be clicked.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public const float Frame = HeadlessHost.DefaultDeltaTime;

    private UIObject? canvas;
    private MainScene? main;

    /// <param name="permissions">The permission service; granted without asking when null.</param>
    /// <param name="prepareDataFolder">
    /// Prepares the data folder (given) before the host is made, and may answer another folder for the app to use.
    /// </param>
    public AppHarness(ScriptedPermissions? permissions = null, Func<string, string?>? prepareDataFolder = null)
    {
        TestIsolation.Reset();
        DataDir = Directory.CreateTempSubdirectory("qalvindr-app-").FullName;
        var appFolder = prepareDataFolder?.Invoke(DataDir) ?? DataDir;
        Permissions = permissions ?? new ScriptedPermissions(true);
        AnalyticsLink = new SwitchableAnalytics(Analytics);
        Services = new HostServices
        {
            Log = new Logger(Log),
            Analytics = AnalyticsLink,
            Permissions = Permissions,
            DataFolder = new DataFolder(appFolder),
            AddressOpener = Opener,
        };
        Host = new HeadlessHost(AppCanvas.Size, Services);
        Scene.Active = Host.Scene;
        Bus = new BusRecorder();
    }

    // ---- Host and services ----

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public HostServices Services { get; }

    /// <summary>Every line the app logs.</summary>
    public RecordingLogSink Log { get; } = new();

    /// <summary>Every analytics event the app sent while the service was reachable.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The analytics service the app is given: it passes events on to <see cref="Analytics"/> unless set offline.</summary>
    public SwitchableAnalytics AnalyticsLink { get; }

    public RecordingAddressOpener Opener { get; } = new();

    public ScriptedPermissions Permissions { get; }

    /// <summary>The camera handed to the main scene.</summary>
    public FakeCamera Camera { get; } = new();

    public BusRecorder Bus { get; }

    // ---- Data folder ----

    /// <summary>The temporary folder made for the test; the app's data folder unless the test gave it another.</summary>
    public string DataDir { get; }

    /// <summary>
    /// The user's records file, once every change so far has reached it: the data manager writes on a worker, and
    /// a test that reads the file reads what the app ends with.
    /// </summary>
    public string UserFile
    {
        get
        {
            Scene.FindComponent<QuestionsDataManager>()?.writePendingSaves();
            return Path.Combine(DataDir, "userQuestions.json");
        }
    }

    public string ConfigPath => Path.Combine(DataDir, AppManager.APP_FILE_CONFIG);

    // ---- What the test builds ----

    /// <summary>A canvas filling the screen for single windows, made on first use.</summary>
    public UIObject Canvas
    {
        get
        {
            if (canvas == null)
            {
                canvas = Scene.CreateObject(MainScene.CanvasName);
                canvas.Rect.Stretch();
            }
            return canvas;
        }
    }

    /// <summary>The main scene, once <see cref="StartMain"/> built it.</summary>
    public MainScene Main => main ?? throw new InvalidOperationException("The main scene was not started.");

    public AppManager AppManager => Main.AppManager;

    /// <summary>The data manager (made on first use, as the app makes it).</summary>
    public QuestionsDataManager Manager => QuestionsDataManager.Instance!;

    /// <summary>A harness with the main scene built on it; see <see cref="StartMain"/>.</summary>
    public static AppHarness WithMain(string? configText = null, ScriptedPermissions? permissions = null, Func<string, string?>? prepareDataFolder = null,
        IReadOnlyList<DemoCode>? demoCodes = null, string? catalogueUrl = null)
    {
        var app = new AppHarness(permissions, prepareDataFolder);
        app.StartMain(configText, demoCodes, catalogueUrl);
        return app;
    }

    /// <summary>Builds the main scene as the desktop does, with the fake camera.</summary>
    /// <param name="configText">The content of config.json before start; null for no file.</param>
    /// <param name="demoCodes">Printed codes for the scan window's tray; null for none.</param>
    /// <param name="catalogueUrl">Where the catalogue is downloaded from; null keeps the default address.</param>
    /// <param name="camera">The camera of the scene; the fake camera when null.</param>
    /// <param name="trayCodeFor">How the tray makes the code of each catalogue question; no such tray when null.</param>
    public MainScene StartMain(string? configText = null, IReadOnlyList<DemoCode>? demoCodes = null, string? catalogueUrl = null,
        ICameraPreview? camera = null, Func<QuestionData, DemoCode>? trayCodeFor = null)
    {
        if (configText != null)
            File.WriteAllText(ConfigPath, configText);
        main = MainScene.Build(Scene, camera ?? Camera, catalogueUrl, demoCodes, trayCodeFor: trayCodeFor);
        return main;
    }

    /// <summary>Builds the main scene as the desktop does with the cameras of <paramref name="cameras"/>, fed once a frame by the camera pump.</summary>
    public MainScene StartMain(CameraSetup cameras, string? configText = null, bool mirror = true)
    {
        if (configText != null)
            File.WriteAllText(ConfigPath, configText);
        main = MainScene.Build(Scene, cameras.Camera, trayCodeFor: cameras.OfferDemoTray || cameras.Live != null ? DemoCodes.For(cameras.Card) : null,
            unopenedCamera: cameras.UnopenedCamera, liveCamera: cameras.Live, mirror: mirror);
        Scene.CreateObject("CameraPump").AddComponent(new CameraPump { Cameras = cameras, ScanScreen = main.ScanScreen });
        return main;
    }

    /// <summary>A manager that has read the user's records and holds <paramref name="catalogue"/>.</summary>
    public QuestionsDataManager ManagerWith(string catalogue)
    {
        var manager = Manager;
        manager.readyQuestionsSavedByTheUser();
        Assert.True(manager.tryMountJSon(catalogue, out var reason), reason);
        return manager;
    }

    /// <summary>Hands <paramref name="catalogue"/> to the data manager as a finished download would.</summary>
    public void Mount(CategoriesList catalogue) => Manager.mountJSon(catalogue.ToJson());

    // ---- Frames ----

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs one frame into a fresh draw list and returns its commands.</summary>
    public DrawCommand[] Draw()
    {
        var list = new DrawList();
        Scene.Step(Frame, list);
        return [.. list.Commands];
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving background work real time.</summary>
    public void StepUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "The app did not reach the expected state in time.");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps a fixed number of frames, letting background work catch up.</summary>
    public void StepFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    // ---- Main scene ----

    /// <summary>Requests a transition and lets the graph take it.</summary>
    public void Request(string transitionEvent)
    {
        AppManager.setTransitionOnStateMachine(transitionEvent);
        Step(2);
    }

    // ---- Named steps: what a user or the app itself does, through the path the app uses for it ----

    /// <summary>Ends the loading screen as its finished count does; the graph goes on to the tutorial or the scanner.</summary>
    public void FinishLoading() => Request(LoadingScreen.EVENT_LOAD_COMPLETE);

    /// <summary>Asks for <paramref name="screen"/> as its buttons do; the graph moves only where it has an arrow for it.</summary>
    public void ShowScreen(AppScreen screen) => Request(screen switch
    {
        AppScreen.Scan => AppManager.EVENT_SHOW_SCAN_SCREEN,
        AppScreen.MyQuestions => AppManager.EVENT_SHOW_MY_QUESTIONS,
        AppScreen.Question => AppManager.EVENT_SHOW_QUESTION_SOLUTIONS,
        AppScreen.Tutorial => AppManager.EVENT_SHOW_TUTORIAL_SCREEN,
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, null),
    });

    /// <summary>The scan controller's report of a code read with <paramref name="payload"/>, then the frames the app takes to act on it.</summary>
    public void ScanCode(string payload)
    {
        Messenger<string>.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, payload);
        Step(2);
    }

    /// <summary>The payload printed beside question <paramref name="id"/> in the book.</summary>
    public static string CodeOf(string id) => ScanScreenBehaviour.PAYLOAD_PREFIX + "_" + id;

    /// <summary>
    /// From the scan screen (reached first from any other): holds up question <paramref name="id"/>'s printed code
    /// and waits until its page is built and its pictures decoded, as a user would see them arrive.
    /// </summary>
    public void OpenQuestion(string id)
    {
        if (!ShownWindows().Contains(ScanWindowBuilder.Name))
            ShowScreen(AppScreen.Scan);
        ScanCode(CodeOf(id));
        var page = Window(QuestionWindowBuilder.Name).GetComponent<QuestionScreenBehaviour>()!;
        for (int i = 0; i < 100 && page.isBuildingPage; i++)
            Step();
        StepUntil(() => !page.activeQuestionComponents.OfType<QuestionImageComponent>().Any(static i => i.isDecoding));
        Step(2);
        Assert.Equal([QuestionWindowBuilder.Name], ShownWindows());
    }

    public List<string> ShownWindows() => Main.Windows.Where(w => w.ActiveSelf).Select(w => w.Name).ToList();

    public UIObject Window(string name) => Main.Windows.Single(w => w.Name == name);

    public List<string> TrueParameters() => Main.Graph.ParameterNames.Where(Main.Graph.GetBool).ToList();

    // ---- Input ----

    /// <summary>A press and release on the centre of <paramref name="target"/> as the screen shows it, then one frame.</summary>
    public void Click(UIObject target) => Host.Click(target);

    public void Click(Vector2 point) => Host.Click(point);

    /// <summary>A key going down and up within one frame.</summary>
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => Host.KeyPress(key, modifiers);

    public void Type(string text) => Host.Type(text);

    /// <summary>Queues <paramref name="events"/> for the next frame and runs it.</summary>
    public void Send(params InputEvent[] events)
    {
        foreach (var e in events)
            Scene.Input.Enqueue(e);
        Step();
    }

    // ---- Clean-up ----

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            root.Destroy();
        Bus.Dispose();
        Host.Dispose();
        Services.Dispose();
        if (Scene.Active == Scene)
            Scene.Active = null;
        TestIsolation.Reset();
        DeleteDataFolder();
    }

    // A download may still be finishing its file on another thread: one more try after it had time to end.
    private void DeleteDataFolder()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(DataDir))
                    Directory.Delete(DataDir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 3)
            {
                Thread.Sleep(50);
            }
        }
    }
}
