using QalVindr.catalogue;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.question;

/// <summary>The question window alone on the harness's canvas, showing question "q1" made of the blocks a test gives.</summary>
internal sealed class QuestionPageView
{
    public QuestionPageView(AppHarness app)
    {
        App = app;
        Window = QuestionWindowBuilder.Build(app.Canvas);
        Screen = Window.GetComponent<QuestionScreenBehaviour>()!;
    }

    public AppHarness App { get; }
    public UIObject Window { get; }
    public QuestionScreenBehaviour Screen { get; }

    public string CacheDir => Path.Combine(App.DataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES);

    /// <summary>Loads a catalogue with question "q1" made of <paramref name="blocks"/>, makes it active and shows the window.</summary>
    public void Show(params ComponentData[] blocks)
    {
        App.Mount(CatalogueBuilder.OneQuestion(blocks));
        App.Manager.onUserScanQuestion("q1");
        Window.SetActive(true);
        App.Step();
        SettlePictures();
    }

    /// <summary>Steps until no picture block waits for its file to be decoded on the worker, then once more for the layout.</summary>
    public void SettlePictures()
    {
        bool Decoding() => Window.GetComponentsInChildren<QuestionImageComponent>().Any(static i => i.isDecoding);
        if (!Decoding())
            return;
        App.StepUntil(() => !Decoding());
        App.Step();
    }

    public T Block<T>(string id) where T : QuestionComponent => (T)Screen.getActiveQuestionComponentById(id)!;

    public static byte[] Png(int width, int height) => PictureCodec.EncodePng(new Picture(width, height));
}
