using System.Text.Json;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// Reading and mounting a catalogue of 20,000 questions (about 10 MB) against a bare System.Text.Json
/// deserialisation of the same text. Goal: at most 150 ms, within 1.5 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class CatalogueLoadBenchmarks
{
    private string text = "";
    private QuestionsDataManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        text = SyntheticCatalogue.Text(20_000, 3);
        manager = new QuestionsDataManager();
        Console.WriteLine($"// catalogue text: {text.Length / 1e6:0.0} million characters");
    }

    [Benchmark(Baseline = true)]
    public CategoriesList? SystemTextJson() => JsonSerializer.Deserialize<CategoriesList>(text, SyntheticCatalogue.Json);

    [Benchmark]
    public bool ReadAndMount() => manager.tryMountJSon(text, out _);
}
