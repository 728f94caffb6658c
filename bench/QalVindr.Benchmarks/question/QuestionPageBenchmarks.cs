using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Imaging;
using QalVindr.question;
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

    private BenchHost bench = null!;
    private QuestionScreenBehaviour screen = null!;
    private QuestionData question = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchHost("question");
        var window = QuestionWindowBuilder.Build(bench.Canvas);
        screen = window.GetComponent<QuestionScreenBehaviour>()!;

        var manager = QuestionsDataManager.Instance!;
        manager.mountJSon(Catalogue(Directory.CreateDirectory(bench.PictureCache).FullName));
        manager.onUserScanQuestion("q1");
        question = manager.getActiveQuestionData()!;
        window.SetActive(true);
        bench.Host.Step();
    }

    internal static string Catalogue(string cache)
    {
        var blocks = new List<ComponentData>();
        for (int i = 0; i < Blocks - 1; i++)
        {
            var id = "c" + i;
            switch (i % 10)
            {
                case 3:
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
    public void Cleanup() => bench.Dispose();
}
