using BenchmarkDotNet.Attributes;
using QalVindr.list;

namespace QalVindr.Benchmarks.list;

/// <summary>
/// The my-questions window with 1,000 opened questions in 30 disciplines: a full render (goal 30 ms) and one
/// search keystroke with its re-render (goal 16 ms, one frame).
/// </summary>
[MemoryDiagnoser]
public class QuestionListBenchmarks
{
    private const int Disciplines = 30;
    private const int Questions = 1000;

    private MyQuestionsBench bench = null!;
    private QuestionListScreen screen = null!;
    private bool longer;

    // Titles share long prefixes and end in numbers, as exercises in a book do.
    [GlobalSetup]
    public void Setup()
    {
        bench = new MyQuestionsBench("list", Disciplines, Questions, q => "Exercise question " + (Questions - q));
        screen = bench.Screen;
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public int RenderAll()
    {
        screen.onClickSeeAll();
        return screen.buttonList.Count;
    }

    /// <summary>One keystroke in the search field: the text grows or shrinks by a letter and every record still matches.</summary>
    [Benchmark]
    public int SearchKeystroke()
    {
        longer = !longer;
        screen.tSearch!.Text = longer ? "question" : "questio";
        return screen.buttonList.Count;
    }
}
