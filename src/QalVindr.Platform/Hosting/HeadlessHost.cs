using System.Numerics;
using QalVindr.Platform.Device;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Hosting;

/// <summary>
/// Runs a scene without a window: the clock advances only when a test steps it, the renderer records the last
/// frame, and scripted input travels the same path as a real device (<see cref="InputState.Enqueue"/>).
/// </summary>
/// <remarks>
/// Every input call queues its events and runs one frame, so its effects are visible when it returns.
/// Unless given its services, the host makes inert ones (see <see cref="InertServices"/>), and fills in any that
/// given ones lack: addresses are recorded rather than opened, the data folder is a temporary one, removed with the host.
/// </remarks>
public sealed class HeadlessHost : IHost, IDisposable
{
    public const float DefaultDeltaTime = 1f / 60;
    private readonly bool ownsServices;

    /// <param name="canvasSize">The canvas in UI units, as the app's main scene has it.</param>
    /// <param name="services">The services to hand out, any missing ones inert; null for inert ones that the host disposes with itself.</param>
    public HeadlessHost(Vector2 canvasSize, HostServices? services = null)
    {
        ownsServices = services == null;
        Services = InertServices.Complete(services);
        Scene = new Scene(canvasSize, Services);
        Renderer = new RecordingRenderer();
        Loop = new FrameLoop(Scene, Renderer);
        Services.Lifetime.QuitRequested += Quit;
    }

    public Scene Scene { get; }

    public HostServices Services { get; }

    public RecordingRenderer Renderer { get; }

    public FrameLoop Loop { get; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Step(int frames = 1, float deltaTime = DefaultDeltaTime)
    {
        for (int i = 0; i < frames; i++)
            Loop.RunFrame(deltaTime);
    }

    /// <summary>The centre of an object's rect on the canvas.</summary>
    public static Vector2 CenterOf(UIObject o)
    {
        var (min, size) = o.Rect.LocalRect;
        return Vector2.Transform(min + size / 2, o.Rect.WorldMatrix);
    }

    public void MoveTo(Vector2 point) => Send(InputEvent.Move(point));

    public void MoveTo(UIObject target) => MoveTo(CenterOf(target));

    /// <summary>A press and release at one point within one frame.</summary>
    public void Click(Vector2 point, int button = 0) => Send(InputEvent.Down(point, button), InputEvent.Up(point, button));

    public void Click(UIObject target, int button = 0) => Click(CenterOf(target), button);

    public void Press(Vector2 point, int button = 0) => Send(InputEvent.Down(point, button));

    public void Press(UIObject target, int button = 0) => Press(CenterOf(target), button);

    public void Release(Vector2 point, int button = 0) => Send(InputEvent.Up(point, button));

    public void Release(UIObject target, int button = 0) => Release(CenterOf(target), button);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps of one frame each, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int button = 0)
    {
        steps = Math.Max(1, steps);
        Press(from, button);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to, button);
    }

    /// <summary>Wheel movement over a point; positive y scrolls up.</summary>
    public void Wheel(Vector2 point, Vector2 delta) => Send(InputEvent.Wheel(point, delta));

    public void Wheel(UIObject target, Vector2 delta) => Wheel(CenterOf(target), delta);

    /// <summary>A key going down and up within one frame.</summary>
    public void KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        Send(InputEvent.KeyDown(key, modifiers), InputEvent.KeyUp(key, modifiers));

    public void Type(string text) => Send(InputEvent.Typed(text));

    public void DropFiles(IReadOnlyList<string> paths, Vector2 point = default) => Send(InputEvent.Dropped(paths, point));

    /// <summary>Stops listening for quit requests and, when the host made its services, disposes them.</summary>
    public void Dispose()
    {
        Services.Lifetime.QuitRequested -= Quit;
        if (ownsServices)
            Services.Dispose();
    }

    private void Send(params ReadOnlySpan<InputEvent> events)
    {
        foreach (var e in events)
            Scene.Input.Enqueue(e);
        Step();
    }
}
