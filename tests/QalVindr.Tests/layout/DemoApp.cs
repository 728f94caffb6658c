using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.Json;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.kit;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.layout;

/// <summary>
/// The main scene headless on the canvas a window of <c>width</c> x <c>height</c> pixels on a display of the given
/// scale gives (its logical size, scaled down below the smallest canvas), holding
/// the bundled demo catalogue, with every picture of it already in the picture cache so that pages show them
/// without a server.
/// </summary>
public sealed class DemoApp : IDisposable
{
    private const string Server = "http://127.0.0.1:9";

    public DemoApp(int width, int height, bool sawTutorial = true, float displayScale = 1)
    {
        App = AppHarness.WithMain(sawTutorial ? "{\"sawTutorial\":true}" : null);
        DisplayScale = displayScale;
        Fit = CanvasFit.Follow(new Vector2(width, height) / displayScale, AppCanvas.MinimumSize);
        Scene.CanvasSize = Fit.CanvasSize;
        var folder = CatalogueServer.BundledDemoFolder;
        var document = File.ReadAllText(Path.Combine(folder, "questions-v1.json")).Replace(CatalogueServer.SERVER_PLACEHOLDER, Server, StringComparison.Ordinal);
        Catalogue = PlainJson.Read<CategoriesList>(document);
        var cache = Directory.CreateDirectory(Path.Combine(App.DataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES)).FullName;
        foreach (var picture in Directory.GetFiles(Path.Combine(folder, "pictures")))
            File.Copy(picture, Path.Combine(cache, SafeFileName.For(Server + "/pictures/" + Path.GetFileName(picture))));
        App.Step();
        QuestionsDataManager.Instance!.mountJSon(document);
    }

    public AppHarness App { get; }

    /// <summary>How the canvas lies in the window, in logical pixels.</summary>
    public CanvasFit Fit { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float DisplayScale { get; }

    /// <summary>A length on the canvas in the window's pixels.</summary>
    public float WindowPixels(float units) => units * Fit.Scale * DisplayScale;

    public Scene Scene => App.Main.Scene;

    public CategoriesList Catalogue { get; }

    public IEnumerable<QuestionData> Questions => Catalogue.categories.SelectMany(c => c.disciplines).SelectMany(d => d.questions);

    public UIObject Window(string name) => App.Main.Windows.First(w => w.Name == name);

    public UIObject QuestionWindow => Window(QuestionWindowBuilder.Name);

    public QuestionScreenBehaviour QuestionScreen => QuestionWindow.GetComponent<QuestionScreenBehaviour>()!;

    /// <summary>Sets the shared reading size of solution pages and the list to <paramref name="factor"/>.</summary>
    public void ZoomTo(float factor)
    {
        var setting = App.Main.ReadingSize;
        setting.Reset();
        while (setting.Factor < factor - 0.001f)
            setting.ZoomIn();
        Assert.Equal(factor, setting.Factor, 3);
        App.Step(2);
    }

    /// <summary>Ends the loading screen's count.</summary>
    public void FinishLoading() => App.FinishLoading();

    /// <summary>From the scan screen (or any screen, by way of it): holds up the question's printed code.</summary>
    public void Open(string questionId) => App.OpenQuestion(questionId);

    /// <summary>A click through the host's pointer path at the centre of <paramref name="target"/>.</summary>
    public void Click(UIObject target)
    {
        var point = HeadlessHost.CenterOf(target);
        Scene.Input.Enqueue(InputEvent.Move(point));
        Scene.Input.Enqueue(InputEvent.Down(point));
        Scene.Input.Enqueue(InputEvent.Up(point));
        App.Step(2);
    }

    public void Dispose() => App.Dispose();
}
