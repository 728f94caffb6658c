using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell;
using QalVindr.shell.files;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.question;
using QalVindr.TestSupport;
using StbImageSharp;

namespace QalVindr.Benchmarks.question;

/// <summary>
/// A question whose picture is a 6000 × 4000 phone photo beside the same page with a 300 × 200 picture (the
/// floor), on the headless host: reopening it with the photo cached (the main thread's share: the frame that
/// shows the page; and until the picture is shown), opening it the first time (download start to picture
/// shown, from a loopback server), and decoding the photo alone. Goal: within twice the small picture's page.
/// </summary>
[MemoryDiagnoser]
public class BigPictureBenchmarks
{
    private BenchHost bench = null!;
    private HeadlessHost host = null!;
    private UIObject window = null!;
    private QuestionScreenBehaviour screen = null!;
    private LoopbackHttpServer server = null!;
    private string cache = "";
    private byte[] photo = [];
    private byte[] small = [];

    [Params("photo 6000x4000", "small 300x200")]
    public string Picture { get; set; } = "";

    private bool IsPhoto => Picture.StartsWith("photo", StringComparison.Ordinal);

    private byte[] Body => IsPhoto ? photo : small;

    [GlobalSetup]
    public void Setup()
    {
        photo = PhoneLikePhoto.Jpeg(6000, 4000);
        small = PhoneLikePhoto.Jpeg(300, 200);
        server = new LoopbackHttpServer();
        server.Route("/pictures/board.jpg", "image/jpeg", Body);
        bench = new BenchHost("picture");
        host = bench.Host;
        cache = bench.PictureCache;
        bench.Canvas.AddComponent<FileManager>();
        window = QuestionWindowBuilder.Build(bench.Canvas);
        screen = window.GetComponent<QuestionScreenBehaviour>()!;
        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(CatalogueBuilder.OneQuestion(
            CatalogueBuilder.Text("t", "The board after the lesson, photographed with a phone."),
            CatalogueBuilder.Image("i", server.Url("/pictures/board.jpg")),
            CatalogueBuilder.Text("u", "What the board says, step by step.")).ToJson());
        manager.onUserScanQuestion("q1");
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bench.Dispose();
        server.Dispose();
    }

    private QuestionImageComponent Image => screen.activeQuestionComponents.OfType<QuestionImageComponent>().Single();

    private void Cached()
    {
        Directory.CreateDirectory(cache);
        var path = Path.Combine(cache, "board.jpg");
        if (!File.Exists(path))
            File.WriteAllBytes(path, Body);
    }

    private void StepUntilShown()
    {
        var clock = Stopwatch.StartNew();
        while (Image.imageContent!.Picture == null && Image.unavailableReason == null && clock.Elapsed < TimeSpan.FromSeconds(30))
            host.Step();
        if (Image.imageContent!.Picture == null)
            throw new InvalidOperationException("The picture was not shown: " + Image.unavailableReason);
    }

    [IterationSetup(Targets = [nameof(ReopenFrame), nameof(ReopenUntilShown)])]
    public void HideWithPictureCached()
    {
        Cached();
        window.SetActive(false);
        host.Step();
    }

    /// <summary>The main thread's frame that shows the page again, picture cached: what the user waits for with a frozen window.</summary>
    [Benchmark]
    public int ReopenFrame()
    {
        window.SetActive(true);
        host.Step();
        return screen.activeQuestionComponents.Count;
    }

    /// <summary>From showing the page again to the picture on it, picture cached.</summary>
    [Benchmark]
    public int ReopenUntilShown()
    {
        window.SetActive(true);
        host.Step();
        StepUntilShown();
        return Image.imageContent!.Picture!.Width;
    }

    [IterationSetup(Target = nameof(FirstOpenUntilShown))]
    public void HideWithNothingCached()
    {
        window.SetActive(false);
        host.Step();
        if (Directory.Exists(cache))
            Directory.Delete(cache, true);
    }

    /// <summary>First open: from showing the page (the download starts) to the downloaded picture on it.</summary>
    [Benchmark]
    public int FirstOpenUntilShown()
    {
        window.SetActive(true);
        host.Step();
        StepUntilShown();
        return Image.imageContent!.Picture!.Width;
    }

    /// <summary>The decoder used before: the whole picture at full size.</summary>
    [Benchmark]
    public int DecodeFullStb() => ImageResult.FromMemory(Body, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    /// <summary>The decode the page uses now: reduced to at most 4096 a side while it is decoded.</summary>
    [Benchmark]
    public int DecodeReduced() => PictureCodec.DecodeReduced(Body, PagePictures.KeptSide).Width;

    /// <summary>
    /// Libjpeg at an eighth of each side, its cheapest scaled decode (every coefficient is still read, only the
    /// inverse transform is skipped): the floor for any first pixels decoded from the photo itself.
    /// </summary>
    [Benchmark]
    public int DecodeEighth() => PictureCodec.DecodeReduced(Body, IsPhoto ? 750 : 37).Width;

    /// <summary>Libjpeg at full size: the floor for the decode.</summary>
    [Benchmark]
    public int DecodeFullLibjpeg() => PictureCodec.DecodeReduced(Body, int.MaxValue).Width;
}
