/*
 * Measures a generated solution page inside a scene that is stepped by hand. Setup writes the
 * picture cache into a temporary folder, mounts a catalogue holding the single question q1, makes
 * that question active and steps one frame before anything is timed. The two benchmarks then work
 * on the same screen object: one shows the question again, the other only asks for a new layout.
 * Cleanup clears the global active scene and deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell;
using QalVindr.Tests.catalogue;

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
        // The scan comes after mounting, since q1 has to be in the catalogue before it can become
        // the active question read on the next line.
        manager.onUserScanQuestion("q1");
        question = manager.getActiveQuestionData()!;
        window.SetActive(true);
        scene.Step(1 / 60f);
    }

    /// <summary>
    /// Builds the catalogue as JSON and writes its pictures into the cache folder, which must
    /// already exist because File.WriteAllBytes creates no directories. The loop runs i from 0 to
    /// 198 and yields 140 texts, 20 pictures, 20 links and 19 link groups; the summary switch added
    /// after it makes 200.
    /// </summary>
    internal static string Catalogue(string cache)
    {
        var blocks = new List<ComponentData>();
        for (int i = 0; i < Blocks - 1; i++)
        {
            var id = "c" + i;
            switch (i % 10)
            {
                case 3:
                    // The file name matches the last part of the picture's address, so block c13
                    // gets c13.png.
                    File.WriteAllBytes(Path.Combine(cache, id + ".png"), PictureCodec.EncodePng(new Picture(2, 2)));
                    blocks.Add(CatalogueBuilder.Image(id, $"http://127.0.0.1:1/p/{id}.png"));
                    break;
                case 6:
                    blocks.Add(CatalogueBuilder.Link(id, "https://example.org/" + id, "Video " + i, "A short talk", "video"));
                    break;
                case 9:
                    blocks.Add(CatalogueBuilder.LinkGroups(id, "More", "", CatalogueBuilder.LinkGroup("Videos",
                        CatalogueBuilder.LinkItem("https://a/1", "One", icon: "video"), CatalogueBuilder.LinkItem("https://a/2", "Two"))));
                    break;
                default:
                    blocks.Add(CatalogueBuilder.Text(id, $"Step {i}: <b>multiply</b> both sides by the same number, then simplify the fraction that remains."));
                    break;
            }
        }
        blocks.Add(CatalogueBuilder.SeeMore("s", ["c10", "c11"], ["c12"]));
        return CatalogueBuilder.OneQuestion([.. blocks]).ToJson();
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
            // An IOException here only leaves the temporary folder behind; it does not fail the
            // run.
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
