using BenchmarkDotNet.Attributes;
using QalVindr.list;

namespace QalVindr.Benchmarks.list;

/// <summary>
/// Ordering 10,000 titles as the list does, beside <see cref="List{T}.Sort(Comparison{T})"/> with the same
/// comparison (goal: within 10 times). "book" titles repeat one in seven; "few" has only 20 distinct titles.
/// </summary>
[MemoryDiagnoser]
public class TitleSortBenchmarks
{
    private string[] titles = [];

    [Params("book", "few")]
    public string Titles { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        titles = Enumerable.Range(0, 10_000)
            .Select(i => Titles == "few" ? "Exercise " + random.Next(20) : TenThousandRecordsBenchmarks.TitleOf(random.Next(10_000)))
            .ToArray();
    }

    [Benchmark]
    public int ExchangeSortOrder() => TitleOrder.ExchangeSort(new List<string>(titles), static t => t).Count;

    [Benchmark(Baseline = true)]
    public int ListSortFloor()
    {
        var list = new List<string>(titles);
        list.Sort(static (a, b) => TitleOrder.Compare(a, b));
        return list.Count;
    }
}
