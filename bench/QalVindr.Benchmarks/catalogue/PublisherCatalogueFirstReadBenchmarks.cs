using System.Text.Json;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// One read and mount of a publisher's catalogue into a process that holds no other catalogue, as at start-up,
/// beside <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/> of the same bytes in the
/// same clean state: every iteration starts from a full collection, with nothing left of the iteration before.
/// </summary>
/// <remarks>
/// <see cref="PublisherCatalogueBenchmarks"/> reads again and again into one manager, so each read there also
/// pays for collecting the catalogue it replaces, which the app never does: it reads its catalogue once.
/// </remarks>
[MemoryDiagnoser]
// The collector the app runs with: the read spreads over every core, and so do its collections.
[GcServer(true)]
[InvocationCount(1)]
public class PublisherCatalogueFirstReadBenchmarks
{
    private byte[] bytes = [];
    private QuestionsDataManager? manager;

    [Params(2_000, 20_000, 50_000)]
    public int Questions { get; set; }

    [GlobalSetup]
    public void Setup() => bytes = CatalogueGenerator.Program.LargeCatalogue(Questions);

    [IterationSetup]
    public void StartClean()
    {
        manager = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        manager = new QuestionsDataManager();
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParseFloor() => CatalogueFloors.ParseWithJsonDocument(bytes);

    /// <summary>The texts the records hold, made and kept, and nothing else built: what no reader of these records can go below.</summary>
    [Benchmark]
    public int TextsFloor() => CatalogueFloors.KeepTexts(bytes);

    [Benchmark]
    public bool ReadAndMount() => manager!.tryMountJSon(bytes, out _);
}
