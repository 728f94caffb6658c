/*
 * Builds the window in a headless scene over a temporary data folder, then times list renders
 * against that one live screen. The setup makes the scene active, builds the window, mounts the
 * catalogue, adds the user records and only then shows the window and steps one frame, so this
 * preparation stays out of the measured time. Both benchmarks act on the same screen and return
 * its button count. The cleanup takes the scene down before it deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;
using QalVindr.Tests.catalogue;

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

    private Scene scene = null!;
    private QuestionListScreen screen = null!;
    private string dataDir = "";
    /// <summary>
    /// Which of the two search texts was set last; it carries over from one invocation to the next.
    /// </summary>
    private bool longer;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qalvindr-bench-list-").FullName;
        scene = new Scene(MainScene.CanvasSize, new HostServices { Log = new Logger(new TeeLogSink()), DataFolder = new DataFolder(dataDir) });
        Scene.Active = scene;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var window = MyQuestionsWindowBuilder.Build(canvas);
        screen = window.GetComponent<QuestionListScreen>()!;

        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(Catalogue());
        for (int i = 0; i < Questions; i++)
            manager.addUserQuestion(new LocalUserQuestionData { id = "q" + i, categoryId = (1 + i % 4).ToString() });
        window.SetActive(true);
        scene.Step(1 / 60f);
    }

    // Titles share long prefixes and end in numbers, as exercises in a book do.
    private static string Catalogue()
    {
        var categories = new List<CategoryData>();
        for (int c = 0; c < 4; c++)
        {
            var disciplines = new List<DisciplineData>();
            // Deals disciplines out to the four categories in turn: category 1 gets d0, d4 up to
            // d28, so the first two categories hold 8 and the last two 7.
            for (int d = c; d < Disciplines; d += 4)
            {
                var questions = new List<QuestionData>();
                // Question q lands in discipline q % 30, so d0 holds q0, q30 up to q990, 34 in
                // all, while d10 and later hold 33. Title numbers run down as ids run up: q0 is
                // "Exercise question 1000" and q999 ends in 1.
                for (int q = d; q < Questions; q += Disciplines)
                    questions.Add(CatalogueBuilder.Question("q" + q, "Exercise question " + (Questions - q),
                        CatalogueBuilder.Text("", "A worked solution with several sentences of text.", align: "")));
                disciplines.Add(CatalogueBuilder.Discipline("d" + d, "Discipline " + (Disciplines - d), [.. questions]));
            }
            categories.Add(CatalogueBuilder.Category((c + 1).ToString(), "Category " + (c + 1), [.. disciplines]));
        }
        return CatalogueBuilder.Catalogue([.. categories]).ToJson();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Loops over a copy, so destroying a root cannot disturb the enumeration if it changes the
        // scene's list.
        foreach (var root in scene.Roots.ToArray())
            root.Destroy();
        Scene.Active = null;
        Directory.Delete(dataDir, true);
    }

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
        // Flipping first makes each call set a different text from the call before, so the field
        // really changes every time.
        longer = !longer;
        screen.tSearch!.Text = longer ? "question" : "questio";
        return screen.buttonList.Count;
    }
}
