/*
 * Gives tests a scene they can step by hand, along with recorders for bus messages and log lines.
 * The active scene and the singletons are shared static state, so the constructor resets them
 * before making its scene, and Dispose clears them for the next test. A test usually adds a
 * controller, loads a catalogue if it needs one, and then steps frames.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.scan;
using QalVindr.shell;

namespace QalVindr.Tests.scan;

/// <summary>A headless scene made active for the singletons, with a bus recorder; torn down after the test.</summary>
internal sealed class ScanScene : IDisposable
{
    public const float Frame = 1 / 60f;

    public ScanScene()
    {
        TestIsolation.Reset();
        // LogLines is set by its initializer, which runs before the constructor body, so it is
        // ready to be used here.
        Scene = new Scene(MainScene.CanvasSize, new HostServices { Log = new Logger(LogLines) });
        Scene.Active = Scene;
        Bus = new BusRecorder();
    }

    public Scene Scene { get; }
    public BusRecorder Bus { get; }
    public RecordingLog LogLines { get; } = new();

    public QRCodeDecodeController AddController(FakeCamera? camera, IQrBlockDecoder decoder)
    {
        var o = Scene.CreateObject("QRCodeDecodeController");
        var controller = o.AddComponent<QRCodeDecodeController>();
        // Camera and decoder are set after the component is added, so both are in place only once
        // this method returns; step the scene after that.
        controller.e_DeviceController = camera;
        controller.barReader = decoder;
        return controller;
    }

    /// <summary>Steps frames, letting each started decode finish before the next frame.</summary>
    public void Step(int frames, QRCodeDecodeController? controller = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
            // A decode can outlast the frame that started it. Waiting here makes results depend on
            // the number of frames and not on the machine's speed; after 10 seconds the test fails
            // instead of hanging.
            if (controller != null)
                Assert.True(SpinWait.SpinUntil(() => !controller.isDecodeInFlight, TimeSpan.FromSeconds(10)), "decode never ended");
        }
    }

    /// <summary>Loads a catalogue holding the given question ids.</summary>
    public void Catalogue(params string[] ids)
    {
        // Ids go into the JSON unescaped, so they must hold no quotes or backslashes. For "1" the
        // entry is an object with id 1 and title "Question 1"; no ids at all give an empty list.
        var questions = string.Join(",", ids.Select(id => $"{{\"id\":\"{id}\",\"title\":\"Question {id}\"}}"));
        QuestionsDataManager.Instance!.mountJSon(
            $"{{\"categories\":[{{\"id\":\"c\",\"name\":\"C\",\"disciplines\":[{{\"id\":\"d\",\"name\":\"D\",\"questions\":[{questions}]}}]}}]}}");
    }

    public void Dispose()
    {
        // The loop runs over a copy, because destroying a root may change the list it came from.
        // The scene is still the active one while its objects are torn down.
        foreach (var root in Scene.Roots.ToArray())
            root.Destroy();
        Bus.Dispose();
        Scene.Active = null;
        TestIsolation.Reset();
    }
}

internal sealed class RecordingLog : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Write(LogLevel level, string message)
    {
        // The lock lets several threads log at once without damaging the list.
        lock (Lines)
            Lines.Add((level, message));
    }
}
