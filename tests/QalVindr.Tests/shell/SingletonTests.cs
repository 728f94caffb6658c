/*
 * Checks how Singleton finds, creates and refuses its instance, and what it logs each time. Every
 * test gets a fresh active scene whose logger writes to a recording sink. The singleton state is
 * static, so it is reset for both types used here before and after each test. FileManager serves
 * for finding and creating, and SingletonProbe for destruction.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.kit;

namespace QalVindr.Tests.shell;

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Compared as a whole, double blank included, so a change of the logged text must be repeated
    /// here.
    /// </summary>
    private const string DuplicateError = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    private readonly RecordingLogSink log = new();
    private readonly Scene scene;

    public SingletonTests()
    {
        scene = new Scene(AppCanvas.Size, new HostServices { Log = new Logger(log) });
        // State is kept per type, so each type needs its own reset, and both come before the new
        // scene becomes active.
        Singleton<FileManager>.ResetForNewScene();
        Singleton<SingletonProbe>.ResetForNewScene();
        Scene.Active = scene;
    }

    public void Dispose()
    {
        Scene.Active = null;
        Singleton<FileManager>.ResetForNewScene();
        Singleton<SingletonProbe>.ResetForNewScene();
    }

    /// <summary>
    /// The level is put in front of the text so one comparison covers both; lines from other
    /// sources are left out.
    /// </summary>
    private List<string> SingletonLines() => log.Lines.Where(l => l.Message.StartsWith("[Singleton]")).Select(l => l.Level + " " + l.Message).ToList();

    [Fact]
    public void One_in_the_scene_is_found_once_and_then_handed_out_silently()
    {
        var holder = scene.CreateObject("Managers");
        var placed = holder.AddComponent<FileManager>();

        Assert.Same(placed, FileManager.Instance);
        var first = Assert.Single(SingletonLines());
        Assert.StartsWith("Info ", first);
        Assert.Contains("Managers", first);

        Assert.Same(placed, FileManager.Instance);
        // Still the one line from the first access: the second access logs nothing.
        Assert.Single(SingletonLines());
    }

    [Fact]
    public void None_in_the_scene_creates_a_kept_holder_object_once()
    {
        var created = FileManager.Instance;

        Assert.NotNull(created);
        Assert.Equal("(singleton) FileManager", created.Owner.Name);
        Assert.True(created.Owner.SurvivesSceneLoads);
        // No frame has been stepped, so the component has been made but has not gone beyond its
        // first state.
        Assert.Equal(LifecycleState.Created, created.State);
        Assert.Same(created, FileManager.Instance);
        Assert.Single(scene.FindComponents<FileManager>());
        Assert.StartsWith("Info ", Assert.Single(SingletonLines()));
    }

    [Fact]
    public void Two_in_the_scene_log_the_error_and_use_the_first_without_creating_or_destroying()
    {
        var first = scene.CreateObject("first").AddComponent<FileManager>();
        var second = scene.CreateObject("second").AddComponent<FileManager>();

        Assert.Same(first, FileManager.Instance);

        Assert.Equal(["Error " + DuplicateError], SingletonLines());
        // Only the two objects made above are roots, so no holder object was added.
        Assert.Equal(2, scene.Roots.Count);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void After_destruction_the_accessor_warns_on_every_call_and_creates_nothing()
    {
        var probe = scene.CreateObject("probe").AddComponent<SingletonProbe>();
        Assert.Same(probe, SingletonProbe.Instance);
        probe.Owner.Destroy();
        // Drops the line logged by the first access, leaving only what the reads after destruction
        // log.
        log.Clear();

        Assert.Null(SingletonProbe.Instance);
        Assert.Null(SingletonProbe.Instance);

        var warning = "Warning [Singleton] Instance 'SingletonProbe' already destroyed on application quit. Won't create again - returning null.";
        Assert.Equal([warning, warning], SingletonLines());
        // The destroyed probe is gone and neither read put a new holder in its place.
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void The_shut_down_mark_is_per_type()
    {
        // Here the probe is destroyed without its Instance having been read, and the accessor must
        // still answer null.
        var probe = scene.CreateObject("probe").AddComponent<SingletonProbe>();
        probe.Owner.Destroy();

        var fileManager = FileManager.Instance;

        Assert.NotNull(fileManager);
        Assert.Null(SingletonProbe.Instance);
    }
}
