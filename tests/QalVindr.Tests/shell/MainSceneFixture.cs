using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;

namespace QalVindr.Tests.shell;

/// <summary>
/// The main scene on a headless scene, with a fresh data folder, recorded log and analytics, and scripted
/// permissions. Disposing it unregisters the app manager's listeners from the process-wide bus.
/// </summary>
public sealed class MainSceneFixture : IDisposable
{
    public readonly RecordingLogSink Log = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly FakeCameraPreview Camera = new();
    public readonly ScriptedPermissions Permissions;
    public readonly string DataDir = Directory.CreateTempSubdirectory("qalvindr-app-").FullName;
    public readonly List<RelationAnimatorStateInfoAndLayerName> Reports = [];
    public readonly MainScene Main;
    private readonly Callback<RelationAnimatorStateInfoAndLayerName> recordReport;

    /// <param name="configText">The content of config.json before start; null for no file.</param>
    /// <param name="beforeStart">
    /// Prepares the data folder (given) before the scene is built, and may answer another folder for the app to use.
    /// </param>
    /// <param name="demoCodes">Printed codes for the scan window's tray; null for none.</param>
    public MainSceneFixture(string? configText = null, ScriptedPermissions? permissions = null, Func<string, string?>? beforeStart = null, IReadOnlyList<QalVindr.scan.DemoCode>? demoCodes = null)
    {
        TestIsolation.Reset();
        if (configText != null)
            File.WriteAllText(ConfigPath, configText);
        var appFolder = beforeStart?.Invoke(DataDir) ?? DataDir;
        Permissions = permissions ?? new ScriptedPermissions(true);
        var services = new HostServices
        {
            Log = new Logger(Log),
            Analytics = Analytics,
            Permissions = Permissions,
            DataFolder = new DataFolder(appFolder),
        };
        recordReport = Reports.Add;
        Messenger<RelationAnimatorStateInfoAndLayerName>.AddListener(AppManager.EVENT_CHANGE_STATE, recordReport);
        Main = MainScene.Build(MainScene.CreateScene(services), Camera, demoCodes: demoCodes);
    }

    public AppManager Manager => Main.AppManager;

    public string ConfigPath => Path.Combine(DataDir, AppManager.APP_FILE_CONFIG);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Main.Scene.Step(1 / 60f);
    }

    /// <summary>Requests a transition and lets the graph take it.</summary>
    public void Request(string transitionEvent)
    {
        Manager.setTransitionOnStateMachine(transitionEvent);
        Step(2);
    }

    public List<string> ShownWindows() => Main.Windows.Where(w => w.ActiveSelf).Select(w => w.Name).ToList();

    public List<string> TrueParameters() =>
        Main.Graph.ParameterNames.Where(Main.Graph.GetBool).ToList();

    public void Dispose()
    {
        Messenger<RelationAnimatorStateInfoAndLayerName>.RemoveListener(AppManager.EVENT_CHANGE_STATE, recordReport);
        Messenger<RelationAnimatorStateInfoAndLayerName>.RemoveListener(AppManager.EVENT_CHANGE_STATE, Manager.onChangeState);
        Messenger<string>.RemoveListener(AppManager.FABRIC_EVENT_SCAN_QRCODE, Manager.onFabricCustomEventScanQRCode);
        Messenger<string>.RemoveListener(AppManager.FABRIC_EVENT_FIND_FOR_TEXT, Manager.onFabricCustomEventFindForQuestion);
        Messenger.RemoveListener(AppManager.EVENT_SHOW_CONFIRM_EXIT, Manager.confirmClose);
        Messenger.RemoveListener(AppManager.EVENT_CLOSE_APP, Manager.closeApp);
        Scene.Active = null;
        TestIsolation.Reset();
        Directory.Delete(DataDir, true);
    }
}
