using System.Text.Json;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Tests.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// Reading and mounting a catalogue of 20,000 questions (about 10 MB) against a bare System.Text.Json
/// deserialisation of the same text. Goal: at most 150 ms, within 1.5 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class CatalogueLoadBenchmarks
{
    private string text = "";
    private byte[] bytes = [];
    private QuestionsDataManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        text = CatalogueBuilder.Synthetic(20_000, 3).ToJson();
        bytes = System.Text.Encoding.UTF8.GetBytes(text);
        manager = new QuestionsDataManager();
        Console.WriteLine($"// catalogue text: {text.Length / 1e6:0.0} million characters");
    }

    [Benchmark(Baseline = true)]
    public CategoriesList? SystemTextJson() => JsonSerializer.Deserialize<CategoriesList>(text, CatalogueBuilder.Json);

    [Benchmark]
    public bool ReadAndMount() => manager.tryMountJSon(text, out _);

    /// <summary>As the download arrives: UTF-8 bytes, read without decoding them to text.</summary>
    [Benchmark]
    public bool ReadAndMountBytes() => manager.tryMountJSon(bytes, out _);
}
