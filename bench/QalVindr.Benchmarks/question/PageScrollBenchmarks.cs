using System.Numerics;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell;

namespace QalVindr.Benchmarks.question;

/// <summary>
/// One headless-host frame (input, steps, layout, draw list) while the wheel scrolls a solution page of 200
/// blocks. Goal: at most 16 ms of the main thread, for 60 frames a second; the list's frame is in
/// <see cref="list.TenThousandRecordsBenchmarks.ScrollFrame"/>.
/// </summary>
[MemoryDiagnoser]
public class PageScrollBenchmarks
{
    private HeadlessHost host = null!;
    private ScrollView scroll = null!;
    private string dataDir = "";
    private int notches;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qalvindr-bench-scroll-").FullName;
        var cache = Path.Combine(dataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES);
        Directory.CreateDirectory(cache);
        host = new HeadlessHost(MainScene.CanvasSize, new HostServices { Log = new Logger(new TeeLogSink()), DataFolder = new DataFolder(dataDir) });
        Scene.Active = host.Scene;
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var window = QuestionWindowBuilder.Build(canvas);
        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(QuestionPageBenchmarks.Catalogue(cache));
        manager.onUserScanQuestion("q1");
        window.SetActive(true);
        host.Step(30);
        scroll = window.GetComponentsInChildren<ScrollView>().First(s => s.Vertical);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in host.Scene.Roots.ToArray())
            root.Destroy();
        host.Dispose();
        Scene.Active = null;
        Directory.Delete(dataDir, true);
    }

    /// <summary>One wheel notch and the frame that follows; down the page, then back up.</summary>
    [Benchmark]
    public int ScrollFrame()
    {
        notches++;
        var down = notches / 200 % 2 == 0;
        host.Wheel(HeadlessHost.CenterOf(scroll.Owner), new Vector2(0, down ? -1 : 1));
        host.Step();
        return host.Renderer.LastFrame.Count;
    }
}
