using System.Diagnostics;
using System.Globalization;
using QalVindr.catalogue;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.TestSupport;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// Prints the longest frame of the headless host while a publisher catalogue of 2,000, 20,000 and 50,000
/// questions is downloaded from a loopback server, read and mounted, beside the same bytes read and mounted in
/// one frame, as the loading routine did before it read on a worker. Goal: no frame over 16 ms.
/// </summary>
public static class CatalogueFramesCommand
{
    public const string Name = "catalogue-frames";

    private const string DocumentPath = "/questions-v1.json";

    public static int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [2_000, 20_000, 50_000];
        // Both ways once on a small catalogue first, so the first row does not pay for compiling the reader.
        var warmUp = CatalogueGenerator.Program.LargeCatalogue(200);
        OneFrame(warmUp);
        Load(warmUp);
        Console.WriteLine("questions  document MB  in one frame ms  longest frame ms  frames  load ms");
        foreach (var questions in sizes)
        {
            var bytes = CatalogueGenerator.Program.LargeCatalogue(questions);
            var oneFrame = OneFrame(bytes);
            var (longest, frames, total) = Load(bytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{questions,9}  {bytes.Length / 1e6,11:0.0}  {oneFrame,15:0.0}  {longest,16:0.0}  {frames,6}  {total,7:0}"));
        }
        return 0;
    }

    // The read and mount on the main thread, timed as the one frame it took.
    private static double OneFrame(byte[] bytes)
    {
        using var bench = new BenchHost("frames");
        var manager = Manager();
        GC.Collect();
        var clock = Stopwatch.StartNew();
        if (!manager.tryMountJSon(bytes, out var reason))
            throw new InvalidOperationException(reason);
        bench.Host.Step();
        return clock.Elapsed.TotalMilliseconds;
    }

    // A manager of the new host's scene: the one of the host before went with it.
    private static QuestionsDataManager Manager()
    {
        Singleton<QuestionsDataManager>.ResetForNewScene();
        return QuestionsDataManager.Instance!;
    }

    // The app's loading routine from the request to the complete event, a frame at a time with a little room between.
    private static (double Longest, int Frames, double Total) Load(byte[] bytes)
    {
        using var server = new LoopbackHttpServer();
        server.RouteVersioned(DocumentPath, bytes, "\"v1\"", gzip: false);
        using var bench = new BenchHost("frames");
        var done = false;
        void OnComplete() => done = true;
        void OnError(string error) => throw new InvalidOperationException(error);
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
        Messenger<string>.AddListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        try
        {
            GC.Collect();
            var total = Stopwatch.StartNew();
            Manager().loadJSON(server.Url(DocumentPath));
            var longest = 0.0;
            var frames = 0;
            while (!done && total.Elapsed < TimeSpan.FromMinutes(2))
            {
                var frame = Stopwatch.StartNew();
                bench.Host.Step();
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
                frames++;
                Thread.Sleep(1);
            }
            return (longest, frames, total.Elapsed.TotalMilliseconds);
        }
        finally
        {
            Messenger.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, OnComplete);
            Messenger<string>.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, OnError);
        }
    }
}
