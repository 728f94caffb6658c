using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Graph;
using QalVindr.Platform.Hosting;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.exit;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.shell.startup;
using QalVindr.tutorial;

namespace QalVindr.shell;

/// <summary>
/// Builds the main scene: the windows of the screens, the exit confirmation, the camera object and the app
/// manager with the screen state graph. This is the only code that wires the scene fields of the components.
/// </summary>
public sealed class MainScene
{
    /// <summary>The narrowest a zoomed reading page is laid out, so its words and controls still fit across.</summary>
    public const float MinReadingWidth = 200;

    public const string CanvasName = "Canvas";
    public const string AppManagerName = "AppManager";
    public const string DeviceCameraName = "DeviceCamera";
    public const string ScanControllerName = "QRCodeDecodeController";

    /// <summary>
    /// The loading screen's loading time in this scene: negative, so that the screen waits for the catalogue
    /// rather than for a fixed time. The embedded catalogue arrives within a few frames of the window, a remote
    /// one after its download, whose progress the screen shows meanwhile.
    /// </summary>
    public const float LoadingTime = -1;

    private MainScene(Scene scene, UIObject canvas, List<UIObject> windows, UIObject confirmWindow, UIObject deviceCamera)
    {
        Scene = scene;
        Canvas = canvas;
        Windows = windows;
        ConfirmWindow = confirmWindow;
        DeviceCamera = deviceCamera;
    }

    public Scene Scene { get; }

    public UIObject Canvas { get; }

    /// <summary>The windows of the screens, in the order of the app manager's list.</summary>
    public IReadOnlyList<UIObject> Windows { get; }

    public UIObject ConfirmWindow { get; }

    public UIObject DeviceCamera { get; }

    public AppManager AppManager { get; private set; } = null!;

    public StateGraph Graph { get; private set; } = null!;

    /// <summary>The reading size shared by the solution pages and the list.</summary>
    public ReadingZoomSetting ReadingSize { get; private init; } = null!;

    /// <summary>The notice strip over every window.</summary>
    public NoticeStrip Notices { get; private set; } = null!;

    /// <summary>A new scene with the main canvas size, on <paramref name="services"/> (inert ones when null).</summary>
    public static Scene CreateScene(HostServices? services = null) => new(AppCanvas.Size, services);

    /// <summary>
    /// Builds the main scene on <paramref name="scene"/> and makes it the active scene. The app manager is
    /// created here (permission request, settings file); it first runs in the scene's next frame.
    /// </summary>
    /// <param name="camera">The camera preview, or null on a machine without a camera.</param>
    /// <param name="catalogueUrl">Where the catalogue is downloaded from; null keeps the default address.</param>
    /// <param name="demoCodes">Printed codes offered in the scan window's tray when there is no webcam.</param>
    /// <param name="isCameraAllowed">Whether the camera permission was granted; null reads as granted.</param>
    /// <param name="unopenedCamera">The camera named on the command line that could not be opened, if any.</param>
    /// <param name="trayCodeFor">
    /// When set, the scan window's tray offers the code of every question of the catalogue in use, made by this.
    /// </param>
    /// <param name="liveCamera">The webcams or the recording behind <paramref name="camera"/>, if any: the scan window then says what is wrong with it, steps through them and mirrors its preview.</param>
    /// <param name="mirror">Whether the live camera's preview starts mirrored.</param>
    public static MainScene Build(Scene scene, ICameraPreview? camera, string? catalogueUrl = null, IReadOnlyList<DemoCode>? demoCodes = null, Func<bool>? isCameraAllowed = null,
        string? unopenedCamera = null, Func<QuestionData, DemoCode>? trayCodeFor = null, LiveCamera? liveCamera = null, bool mirror = true)
    {
        Scene.Active = scene;
        var canvas = scene.CreateObject(CanvasName);
        canvas.Rect.Stretch();

        var windows = new List<UIObject>
        {
            LoadingWindowBuilder.Build(canvas, LoadingTime),
            BuildScanWindow(canvas, camera ?? new StillPictureCamera { Log = scene.Services.Log }, demoCodes, isCameraAllowed, unopenedCamera, trayCodeFor, liveCamera, mirror),
            QuestionWindowBuilder.Build(canvas),
            MyQuestionsWindowBuilder.Build(canvas),
            TutorialWindowBuilder.Build(canvas),
        };
        var confirmWindow = ConfirmWindowBuilder.Build(canvas);
        var confirmScreen = confirmWindow.GetComponent<ConfirmScreen>();
        foreach (var window in windows.Where(w => w.Name is ScanWindowBuilder.Name or QuestionWindowBuilder.Name or MyQuestionsWindowBuilder.Name or LoadingWindowBuilder.Name))
            window.AddComponent(new ExitShortcut { ConfirmScreen = confirmScreen });
        // Reading pages: one wheel notch moves about three lines of body text, and Ctrl+plus, Ctrl+minus and
        // Ctrl+0 change one reading size shared by the solution pages and the list.
        var readingSize = new ReadingZoomSetting();
        foreach (var window in windows.Where(w => w.Name is QuestionWindowBuilder.Name or MyQuestionsWindowBuilder.Name))
            foreach (var scroll in window.GetComponentsInChildren<ScrollView>(includeInactive: true).Where(s => s.Vertical))
            {
                scroll.ScrollSensitivity = Theme.WheelStep;
                var zoom = new ReadingZoom { Setting = readingSize, MinLayoutWidth = MinReadingWidth };
                // The solution page stacks its blocks itself; at a new width their heights change.
                if (window.Name == QuestionWindowBuilder.Name)
                    zoom.Changed += () => Messenger.Invoke(QuestionScreenBehaviour.EVENT_REFRESH_VIEW);
                scroll.Content?.AddComponent(zoom);
            }

        var cameraObject = new UIObject(DeviceCameraName);
        cameraObject.SetActive(false);
        cameraObject.SetParent(canvas);
        var deviceCamera = new DeviceCamera { Preview = camera };
        cameraObject.AddComponent(deviceCamera);

        // The scan controller lives on an object of its own that stays active, so it hears start and stop
        // whichever window is shown.
        var scannerObject = canvas.CreateChild(ScanControllerName);
        scannerObject.AddComponent(new QRCodeDecodeController { e_DeviceController = camera, barReader = new QrBlockDecoder() });

        var built = new MainScene(scene, canvas, windows, confirmWindow, cameraObject) { ReadingSize = readingSize };
        var managerObject = new UIObject(AppManagerName);
        managerObject.SetActive(false);
        managerObject.SetParent(canvas);
        built.Graph = MainGraphBuilder.Build(managerObject);
        built.AppManager = new AppManager
        {
            windowsList = windows,
            confirmWindow = confirmWindow,
            deviceCamera = deviceCamera,
        };
        if (catalogueUrl != null)
            built.AppManager.urlJsonQuestions = catalogueUrl;
        managerObject.AddComponent(built.AppManager);
        managerObject.SetActive(true);
        built.Notices = NoticeStripBuilder.Build(canvas, windows);
        return built;
    }

    private static UIObject BuildScanWindow(UIObject canvas, ICameraPreview camera, IReadOnlyList<DemoCode>? demoCodes, Func<bool>? isCameraAllowed, string? unopenedCamera,
        Func<QuestionData, DemoCode>? trayCodeFor, LiveCamera? liveCamera, bool mirror)
    {
        var window = WindowBuilder.CreateWindow(canvas, ScanWindowBuilder.Name);
        ScanWindowBuilder.Build(window, camera, demoCodes, isCameraAllowed, unopenedCamera, trayCodeFor, liveCamera, mirror);
        return window;
    }

    /// <summary>The behaviour of the scan window.</summary>
    public ScanScreenBehaviour ScanScreen => Windows.First(w => w.Name == ScanWindowBuilder.Name).GetComponent<ScanScreenBehaviour>()!;
}
