using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell;

namespace QalVindr.Benchmarks.question;

/// <summary>
/// A solution page of 200 blocks (text, cached pictures, links, link groups, one summary switch): building and
/// laying it out (goal 5 ms, the previous page's teardown included) and one refresh layout (goal 0.3 ms).
/// </summary>
/// <remarks>The cached pictures are 2 × 2 pixels so that decoding takes no noticeable part.</remarks>
[MemoryDiagnoser]
public class QuestionPageBenchmarks
{
    private const int Blocks = 200;

    private Scene scene = null!;
    private QuestionScreenBehaviour screen = null!;
    private QuestionData question = null!;
    private string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qalvindr-bench-question-").FullName;
        var cache = Path.Combine(dataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES);
        Directory.CreateDirectory(cache);
        // Trace lines go nowhere here: the console would dominate the figures.
        scene = new Scene(MainScene.CanvasSize, new HostServices { Log = new Logger(new TeeLogSink()), DataFolder = new DataFolder(dataDir) });
        Scene.Active = scene;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var window = QuestionWindowBuilder.Build(canvas);
        screen = window.GetComponent<QuestionScreenBehaviour>()!;

        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(Catalogue(cache));
        manager.onUserScanQuestion("q1");
        question = manager.getActiveQuestionData()!;
        window.SetActive(true);
        scene.Step(1 / 60f);
    }

    private static string Catalogue(string cache)
    {
        var components = new List<string>();
        for (int i = 0; i < Blocks - 1; i++)
        {
            var id = "c" + i;
            switch (i % 10)
            {
                case 3:
                    File.WriteAllBytes(Path.Combine(cache, id + ".png"), PictureCodec.EncodePng(new Picture(2, 2)));
                    components.Add($"{{\"id\":\"{id}\",\"type\":\"image\",\"imageProprieties\":{{\"url\":\"http://127.0.0.1:1/p/{id}.png\"}}}}");
                    break;
                case 6:
                    components.Add($"{{\"id\":\"{id}\",\"type\":\"externalLink\",\"externalLinkProprieties\":{{\"url\":\"https://example.org/{id}\",\"title\":\"Video {i}\",\"subtitle\":\"A short talk\",\"icon\":\"video\"}}}}");
                    break;
                case 9:
                    components.Add($"{{\"id\":\"{id}\",\"type\":\"multipleExternalLinks\",\"multipleExternalLinksProprieties\":{{\"title\":\"More\",\"groupItens\":[{{\"title\":\"Videos\",\"ïtens\":[{{\"url\":\"https://a/1\",\"title\":\"One\",\"icon\":\"video\"}},{{\"url\":\"https://a/2\",\"title\":\"Two\",\"icon\":\"link\"}}]}}]}}}}");
                    break;
                default:
                    components.Add($"{{\"id\":\"{id}\",\"type\":\"text\",\"textProprieties\":{{\"text\":\"Step {i}: <b>multiply</b> both sides by the same number, then simplify the fraction that remains.\",\"align\":\"left\"}}}}");
                    break;
            }
        }
        components.Add("{\"id\":\"s\",\"type\":\"seeMore\",\"seeMoreProprieties\":{\"listComponentsToShowAll\":[\"c10\",\"c11\"],\"listComponentsToShowOnResume\":[\"c12\"]}}");
        var json = new StringBuilder("{\"categories\":[{\"id\":\"c\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"q1\",\"components\":[");
        json.Append(string.Join(",", components)).Append("]}]}]}]}");
        return json.ToString();
    }

    [Benchmark]
    public int BuildPage()
    {
        screen.showQuestion(question);
        return screen.activeQuestionComponents.Count;
    }

    [Benchmark]
    public float RefreshLayout()
    {
        screen.questionsComponentsAreUpdate();
        return screen.activeContentHeight;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Scene.Active = null;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
