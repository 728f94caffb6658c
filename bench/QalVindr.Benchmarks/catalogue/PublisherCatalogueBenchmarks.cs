using System.Text.Json;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// Reading and mounting a publisher's catalogue of 2,000, 20,000 and 50,000 questions (about 3, 32 and 80 MB,
/// written by the catalogue generator) from its UTF-8 bytes, beside <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/>
/// of the same bytes. Goal: within 1.5 times the parse; the memory kept is measured by <see cref="CatalogueMemoryCommand"/>.
/// </summary>
[MemoryDiagnoser]
// The collector the app runs with: the read spreads over every core, and so do its collections.
[GcServer(true)]
public class PublisherCatalogueBenchmarks
{
    private byte[] bytes = [];
    private QuestionsDataManager manager = null!;

    [Params(2_000, 20_000, 50_000)]
    public int Questions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bytes = CatalogueGenerator.Program.LargeCatalogue(Questions);
        manager = new QuestionsDataManager();
        Console.WriteLine($"// catalogue: {bytes.Length / 1e6:0.0} MB");
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParseFloor() => CatalogueFloors.ParseWithJsonDocument(bytes);

    /// <summary>The texts the records hold, made and kept, and nothing else built: what no reader of these records can go below.</summary>
    [Benchmark]
    public int TextsFloor() => CatalogueFloors.KeepTexts(bytes);

    [Benchmark]
    public bool ReadAndMount() => manager.tryMountJSon(bytes, out _);
}
