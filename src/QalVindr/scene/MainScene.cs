using System.Numerics;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Graph;
using QalVindr.Platform.Scene;
using QalVindr.scene.Windows;
using QalVindr.shell;

namespace QalVindr.scene;

/// <summary>
/// Builds the main scene: the windows of the screens, the exit confirmation, the camera object and the app
/// manager with the screen state graph. This is the only code that wires the scene fields of the components.
/// </summary>
public sealed class MainScene
{
    public static readonly Vector2 CanvasSize = new(450, 800);

    public const string CanvasName = "Canvas";
    public const string AppManagerName = "AppManager";
    public const string DeviceCameraName = "DeviceCamera";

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

    /// <summary>A new scene with the main canvas size.</summary>
    public static Scene CreateScene() => new(CanvasSize);

    /// <summary>
    /// Builds the main scene on <paramref name="scene"/> and makes it the active scene. The app manager is
    /// created here (permission request, settings file); it first runs in the scene's next frame.
    /// </summary>
    /// <param name="camera">The camera preview, or null on a machine without a camera.</param>
    /// <param name="catalogueUrl">Where the catalogue is downloaded from; null keeps the default address.</param>
    public static MainScene Build(Scene scene, ICameraPreview? camera, string? catalogueUrl = null)
    {
        Scene.Active = scene;
        var canvas = scene.CreateObject(CanvasName);
        canvas.Rect.Stretch();

        var windows = new List<UIObject>
        {
            LoadingWindowBuilder.Build(canvas),
            ScanWindowBuilder.Build(canvas),
            QuestionWindowBuilder.Build(canvas),
            MyQuestionsWindowBuilder.Build(canvas),
            TutorialWindowBuilder.Build(canvas),
        };
        var confirmWindow = ConfirmWindowBuilder.Build(canvas);

        var cameraObject = new UIObject(DeviceCameraName);
        cameraObject.SetActive(false);
        cameraObject.SetParent(canvas);
        var deviceCamera = new DeviceCamera { preview = camera };
        cameraObject.AddComponent(deviceCamera);

        var built = new MainScene(scene, canvas, windows, confirmWindow, cameraObject);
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
        return built;
    }
}
