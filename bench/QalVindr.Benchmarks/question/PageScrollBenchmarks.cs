using System.Numerics;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.UI;
using QalVindr.question;

namespace QalVindr.Benchmarks.question;

/// <summary>
/// One headless-host frame (input, steps, layout, draw list) while the wheel scrolls a solution page of 200
/// blocks. Goal: at most 16 ms of the main thread, for 60 frames a second; the list's frame is in
/// <see cref="list.TenThousandRecordsBenchmarks.ScrollFrame"/>.
/// </summary>
[MemoryDiagnoser]
public class PageScrollBenchmarks
{
    private BenchHost bench = null!;
    private HeadlessHost host = null!;
    private ScrollView scroll = null!;
    private int notches;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchHost("scroll");
        host = bench.Host;
        var window = QuestionWindowBuilder.Build(bench.Canvas);
        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(QuestionPageBenchmarks.Catalogue(Directory.CreateDirectory(bench.PictureCache).FullName));
        manager.onUserScanQuestion("q1");
        window.SetActive(true);
        host.Step(30);
        scroll = window.GetComponentsInChildren<ScrollView>().First(s => s.Vertical);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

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
