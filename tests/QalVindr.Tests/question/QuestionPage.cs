using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell;

namespace QalVindr.Tests.question;

/// <summary>The question window alone in a headless scene, a temporary data folder and a recording address opener.</summary>
internal sealed class QuestionPage : IDisposable
{
    public const float Frame = 1 / 60f;

    public QuestionPage()
    {
        TestIsolation.Reset();
        Scene = new Scene(MainScene.CanvasSize, new HostServices { DataFolder = new DataFolder(DataDir), AddressOpener = Opener, Log = new Logger(LogLines) });
        Scene.Active = Scene;
        var canvas = Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        Window = QuestionWindowBuilder.Build(canvas);
        Screen = Window.GetComponent<QuestionScreenBehaviour>()!;
    }

    /// <summary>Every line the page's components log.</summary>
    public readonly RecordingLogSink LogLines = new();

    public readonly string DataDir = Directory.CreateTempSubdirectory("qalvindr-question-").FullName;
    public Scene Scene { get; }
    public UIObject Window { get; }
    public QuestionScreenBehaviour Screen { get; }
    public RecordingAddressOpener Opener { get; } = new();

    public string CacheDir => Path.Combine(DataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES);

    /// <summary>Loads a catalogue with question "q1" holding <paramref name="componentsJson"/>, makes it active and shows the window.</summary>
    public void Show(string componentsJson)
    {
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"c\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"q1\",\"components\":[" + componentsJson + "]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("q1");
        Window.SetActive(true);
        Scene.Step(Frame);
    }

    /// <summary>A press and release on the centre of <paramref name="target"/>, through the scene's input, then one frame.</summary>
    public void Click(UIObject target)
    {
        var point = Platform.Hosting.HeadlessHost.CenterOf(target);
        Scene.Input.Enqueue(Platform.Input.InputEvent.Down(point));
        Scene.Input.Enqueue(Platform.Input.InputEvent.Up(point));
        Scene.Step(Frame);
    }

    /// <summary>Runs one frame into a fresh draw list and returns its commands.</summary>
    public DrawCommand[] Draw()
    {
        var list = new DrawList();
        Scene.Step(Frame, list);
        return list.Commands.ToArray();
    }

    public T Block<T>(string id) where T : QuestionComponent => (T)Screen.getActiveQuestionComponentById(id)!;

    /// <summary>Steps frames until <paramref name="done"/> holds; the downloads run on the network meanwhile.</summary>
    public void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition never came true");
            Scene.Step(Frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps a fixed number of frames, letting the network catch up.</summary>
    public void StepFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
            Thread.Sleep(2);
        }
    }

    public static byte[] Png(int width, int height) => PictureCodec.EncodePng(new Picture(width, height));

    public static string Text(string id, string text, string align = "left", string type = "text", string order = "") =>
        $"{{\"id\":\"{id}\",\"order\":\"{order}\",\"type\":\"{type}\",\"textProprieties\":{{\"text\":\"{text}\",\"align\":\"{align}\"}}}}";

    public static string Image(string id, string url, string align = "", float scaleY = 0, float scaleX = 0) =>
        $"{{\"id\":\"{id}\",\"type\":\"image\",\"imageProprieties\":{{\"url\":\"{url}\",\"align\":\"{align}\",\"scaleX\":{Number(scaleX)},\"scaleY\":{Number(scaleY)}}}}}";

    private static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string SeeMore(string id, string[] all, string[] resume) =>
        $"{{\"id\":\"{id}\",\"type\":\"seeMore\",\"seeMoreProprieties\":{{\"listComponentsToShowAll\":[{Quote(all)}],\"listComponentsToShowOnResume\":[{Quote(resume)}]}}}}";

    private static string Quote(string[] ids) => string.Join(",", ids.Select(i => "\"" + i + "\""));

    public void Dispose()
    {
        TestIsolation.Reset();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
