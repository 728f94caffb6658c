/*
 * Mounts one synthetic catalogue and a user record for each of its 1,000 questions, then times a
 * search over those records for three needles. Both benchmarks share the manager and records made
 * in the setup and change neither field, so their times can be read against each other.
 */
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Tests.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>One search keystroke over 1,000 user records of 20 blocks each. Goal: at most 3 ms.</summary>
[MemoryDiagnoser]
public class SearchBenchmarks
{
    private QuestionsDataManager manager = null!;
    private LocalUserQuestionData[] records = [];

    [Params("energ", "álgebra graph", "zzz")]
    public string Needle { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        manager = new QuestionsDataManager();
        // A failed mount stops the run here with its reason, so no timing is taken over an empty
        // catalogue.
        if (!manager.tryMountJSon(CatalogueBuilder.Synthetic(1_000, 20).ToJson(), out var reason))
            throw new InvalidOperationException(reason);
        // The ids "0" to "999" must exist in the mounted catalogue, because the floor dereferences
        // each lookup without a null check.
        records = Enumerable.Range(0, 1_000).Select(i => new LocalUserQuestionData { id = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray();
    }

    /// <summary>Reference: a case-sensitive ordinal scan of two fields per block, to read the machine's speed against.</summary>
    [Benchmark(Baseline = true)]
    public int OrdinalFloor()
    {
        var n = 0;
        foreach (var r in records)
        {
            var q = manager.getQuestionDataById(r.id)!;
            foreach (var c in q.components)
                if ((c.type == "text" && c.textProprieties.text.Contains(Needle, StringComparison.Ordinal))
                    || (c.type == "externalLink" && c.externalLinkProprieties.title.Contains(Needle, StringComparison.Ordinal)))
                    n++;
        }
        return n;
    }

    [Benchmark]
    public int Keystroke() => manager.searchTextOnActiveQuestionList(records, Needle).Length;
}
