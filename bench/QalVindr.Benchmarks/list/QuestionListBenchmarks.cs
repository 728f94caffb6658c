using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;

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
        var json = new StringBuilder("{\"categories\":[");
        for (int c = 0; c < 4; c++)
        {
            json.Append(c > 0 ? "," : "").Append("{\"id\":\"").Append(c + 1).Append("\",\"name\":\"Category ").Append(c + 1).Append("\",\"disciplines\":[");
            bool firstDiscipline = true;
            for (int d = c; d < Disciplines; d += 4)
            {
                json.Append(firstDiscipline ? "" : ",").Append("{\"id\":\"d").Append(d).Append("\",\"name\":\"Discipline ").Append(Disciplines - d).Append("\",\"questions\":[");
                firstDiscipline = false;
                bool firstQuestion = true;
                for (int q = d; q < Questions; q += Disciplines)
                {
                    json.Append(firstQuestion ? "" : ",").Append("{\"id\":\"q").Append(q).Append("\",\"title\":\"Exercise question ").Append(Questions - q)
                        .Append("\",\"components\":[{\"type\":\"text\",\"textProprieties\":{\"text\":\"A worked solution with several sentences of text.\"}}]}");
                    firstQuestion = false;
                }
                json.Append("]}");
            }
            json.Append("]}");
        }
        return json.Append("]}").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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
        longer = !longer;
        screen.tSearch!.Text = longer ? "question" : "questio";
        return screen.buttonList.Count;
    }
}
