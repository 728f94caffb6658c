using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// A headless scene set as the active one, with a fresh data folder and fresh singletons; everything is torn
/// down again so that no listener outlives the test.
/// </summary>
public sealed class AppSceneFixture : IDisposable
{
    /// <param name="dataDir">
    /// A data folder to start in, as a later start of the app would; the caller owns and deletes it. A fresh one,
    /// deleted on disposal, when null.
    /// </param>
    public AppSceneFixture(string? dataDir = null)
    {
        ResetSingletons();
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("qalvindr-test-").FullName;
        Scene = new Scene(MainScene.CanvasSize, new HostServices { DataFolder = new DataFolder(DataDir), Log = new Logger(LogLines) });
        Scene.Active = Scene;
    }

    private readonly bool ownsDataDir;

    public Scene Scene { get; }

    /// <summary>Every line the scene's components log.</summary>
    public RecordingLogSink LogLines { get; } = new();

    public string DataDir { get; }

    public string UserFile => Path.Combine(DataDir, "userQuestions.json");

    public QuestionsDataManager Manager => QuestionsDataManager.Instance!;

    /// <summary>A manager that has read the user's records and holds <paramref name="catalogue"/>.</summary>
    public QuestionsDataManager ManagerWith(string catalogue)
    {
        var manager = Manager;
        manager.readyQuestionsSavedByTheUser();
        Assert.True(manager.tryMountJSon(catalogue, out var reason), reason);
        return manager;
    }

    /// <summary>Steps 50 ms frames until <paramref name="done"/> holds, giving background downloads real time.</summary>
    public void StepUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "The scene did not reach the expected state in time.");
            Scene.Step(0.05f);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            root.Destroy();
        if (Scene.Active == Scene)
            Scene.Active = null;
        ResetSingletons();
        if (!ownsDataDir)
            return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetSingletons() => TestIsolation.Reset();
}
