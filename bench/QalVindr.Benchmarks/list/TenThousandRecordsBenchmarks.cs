using System.Globalization;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;
using QalVindr.Tests.catalogue;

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

    private HeadlessHost host = null!;
    private UIObject window = null!;
    private QuestionListScreen screen = null!;
    private QuestionsDataManager manager = null!;
    private string dataDir = "";
    private bool longer;
    private float scrollDirection = -1;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qalvindr-bench-list10k-").FullName;
        host = new HeadlessHost(MainScene.CanvasSize, new HostServices { Log = new Logger(new TeeLogSink()), DataFolder = new DataFolder(dataDir) });
        Scene.Active = host.Scene;
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        window = MyQuestionsWindowBuilder.Build(canvas);
        screen = window.GetComponent<QuestionListScreen>()!;

        manager = QuestionsDataManager.Instance!;
        manager.mountJSon(Catalogue());
        for (int i = 0; i < Questions; i++)
            manager.addUserQuestion(new LocalUserQuestionData { id = "q" + i, categoryId = (1 + i % 4).ToString(CultureInfo.InvariantCulture) });
        window.SetActive(true);
        host.Step();
    }

    /// <summary>Titles as exercises in a book have them: long shared prefixes, numbers, a few repeated outright.</summary>
    internal static string Catalogue()
    {
        var categories = new List<CategoryData>();
        for (int c = 0; c < 4; c++)
        {
            var disciplines = new List<DisciplineData>();
            for (int d = c; d < Disciplines; d += 4)
            {
                var questions = new List<QuestionData>();
                for (int q = d; q < Questions; q += Disciplines)
                    questions.Add(CatalogueBuilder.Question("q" + q, TitleOf(q),
                        CatalogueBuilder.Text("", "A worked solution with several sentences of text.", align: "")));
                disciplines.Add(CatalogueBuilder.Discipline("d" + d, "Discipline " + (Disciplines - d), [.. questions]));
            }
            categories.Add(CatalogueBuilder.Category((c + 1).ToString(CultureInfo.InvariantCulture), "Category " + (c + 1), [.. disciplines]));
        }
        return CatalogueBuilder.Catalogue([.. categories]).ToJson();
    }

    // 31 of every 50 titles hold "energy"; every seventh title repeats another one exactly.
    internal static string TitleOf(int q)
    {
        int n = q % 7 == 0 ? q / 7 : q;
        return (n % 50 < 31 ? "Energy exercise " : "Motion exercise ") + (Questions - n).ToString(CultureInfo.InvariantCulture);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in host.Scene.Roots.ToArray())
            root.Destroy();
        host.Dispose();
        Scene.Active = null;
        Directory.Delete(dataDir, true);
    }

    /// <summary>The window hidden and shown again, up to its first drawn frame.</summary>
    [Benchmark]
    public int OpenMyQuestions()
    {
        window.SetActive(false);
        window.SetActive(true);
        host.Step();
        return screen.buttonList.Count;
    }

    /// <summary>One keystroke in the search (the text grows or shrinks by a letter), up to the next drawn frame.</summary>
    [Benchmark]
    public int SearchKeystroke()
    {
        longer = !longer;
        screen.tSearch!.Text = longer ? "energy" : "energ";
        host.Step();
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
        host.Step();
        return 0;
    }
}
