using System.Globalization;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Benchmarks.list;

/// <summary>
/// My questions with 10,000 opened questions in 40 disciplines, 62 % of them matching the search: opening the
/// window up to its first drawn frame (goal 150 ms), one keystroke up to the next drawn frame (goal 30 ms,
/// beside the floor: the same matching and a <see cref="List{T}.Sort(Comparison{T})"/>), and one frame while
/// the list scrolls (goal 16 ms).
/// </summary>
[MemoryDiagnoser]
public class TenThousandRecordsBenchmarks
{
    private const int Disciplines = 40;
    private const int Questions = 10_000;

    private MyQuestionsBench bench = null!;
    private UIObject window = null!;
    private QuestionListScreen screen = null!;
    private QuestionsDataManager manager = null!;
    private bool longer;
    private float scrollDirection = -1;

    [GlobalSetup]
    public void Setup()
    {
        bench = new MyQuestionsBench("list10k", Disciplines, Questions, TitleOf);
        (window, screen, manager) = (bench.Window, bench.Screen, bench.Manager);
    }

    // 31 of every 50 titles hold "energy"; every seventh title repeats another one exactly.
    internal static string TitleOf(int q)
    {
        int n = q % 7 == 0 ? q / 7 : q;
        return (n % 50 < 31 ? "Energy exercise " : "Motion exercise ") + (Questions - n).ToString(CultureInfo.InvariantCulture);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>The window hidden and shown again, up to its first drawn frame.</summary>
    [Benchmark]
    public int OpenMyQuestions()
    {
        window.SetActive(false);
        window.SetActive(true);
        bench.Step();
        return screen.buttonList.Count;
    }

    /// <summary>One keystroke in the search (the text grows or shrinks by a letter), up to the next drawn frame.</summary>
    [Benchmark]
    public int SearchKeystroke()
    {
        longer = !longer;
        screen.tSearch!.Text = longer ? "energy" : "energ";
        bench.Step();
        return screen.buttonList.Count;
    }

    /// <summary>Floor for the keystroke: the same matching over every record and one sort of the hits by title.</summary>
    [Benchmark]
    public int SearchKeystrokeFloor()
    {
        longer = !longer;
        var hits = manager.searchTextOnActiveQuestionList(manager.getLocalUserQuestionDataList().userQuestionList, longer ? "energy" : "energ").ToList();
        hits.Sort(static (a, b) => TitleOrder.Compare(a.title, b.title));
        return hits.Count;
    }

    /// <summary>One frame of the whole list scrolling by three lines.</summary>
    [Benchmark]
    public int ScrollFrame()
    {
        var scroll = window.GetComponentInChildren<QalVindr.Platform.UI.ScrollView>()!;
        var position = scroll.VerticalNormalizedPosition + scrollDirection * 0.002f;
        if (position is < 0 or > 1)
        {
            scrollDirection = -scrollDirection;
            position = Math.Clamp(position, 0, 1);
        }
        scroll.VerticalNormalizedPosition = position;
        bench.Step();
        return 0;
    }
}
