using System.Globalization;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.SceneGraph;
using QalVindr.Tests.catalogue;

namespace QalVindr.Benchmarks.list;

/// <summary>
/// The my-questions window on a bench host, shown over a catalogue of questions spread over disciplines in four
/// categories, every question opened once.
/// </summary>
internal sealed class MyQuestionsBench : IDisposable
{
    private readonly BenchHost bench;

    /// <param name="titleOf">The title of question number n, as exercises in a book have them.</param>
    public MyQuestionsBench(string name, int disciplines, int questions, Func<int, string> titleOf)
    {
        bench = new BenchHost(name);
        Window = MyQuestionsWindowBuilder.Build(bench.Canvas);
        Screen = Window.GetComponent<QuestionListScreen>()!;
        Manager = QuestionsDataManager.Instance!;
        Manager.mountJSon(Catalogue(disciplines, questions, titleOf));
        for (int i = 0; i < questions; i++)
            Manager.addUserQuestion(new LocalUserQuestionData { id = "q" + i, categoryId = (1 + i % 4).ToString(CultureInfo.InvariantCulture) });
        Window.SetActive(true);
        bench.Host.Step();
    }

    public UIObject Window { get; }

    public QuestionListScreen Screen { get; }

    public QuestionsDataManager Manager { get; }

    /// <summary>Runs one frame of the host: input, steps, layout and the draw list.</summary>
    public void Step() => bench.Host.Step();

    private static string Catalogue(int disciplineCount, int questionCount, Func<int, string> titleOf)
    {
        var categories = new List<CategoryData>();
        for (int c = 0; c < 4; c++)
        {
            var disciplines = new List<DisciplineData>();
            for (int d = c; d < disciplineCount; d += 4)
            {
                var questions = new List<QuestionData>();
                for (int q = d; q < questionCount; q += disciplineCount)
                    questions.Add(CatalogueBuilder.Question("q" + q, titleOf(q),
                        CatalogueBuilder.Text("", "A worked solution with several sentences of text.", align: "")));
                disciplines.Add(CatalogueBuilder.Discipline("d" + d, "Discipline " + (disciplineCount - d), [.. questions]));
            }
            categories.Add(CatalogueBuilder.Category((c + 1).ToString(CultureInfo.InvariantCulture), "Category " + (c + 1), [.. disciplines]));
        }
        return CatalogueBuilder.Catalogue([.. categories]).ToJson();
    }

    public void Dispose() => bench.Dispose();
}
