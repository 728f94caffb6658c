using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Hosting;

/// <summary>One frame of a host: step the scene into the draw list, then hand the list to the renderer.</summary>
public sealed class FrameLoop(Scene scene, IRenderer renderer)
{
    public Scene Scene { get; } = scene;

    public IRenderer Renderer { get; } = renderer;

    /// <summary>The list reused by every frame; valid until the next frame starts.</summary>
    public DrawList DrawList { get; } = new();

    public long FramesRun { get; private set; }

    public void RunFrame(float deltaTime)
    {
        StepScene(deltaTime);
        Render();
    }

    /// <summary>Steps the scene into <see cref="DrawList"/> without drawing it, so a host can first ask whether it changed.</summary>
    public void StepScene(float deltaTime)
    {
        Scene.Step(deltaTime, DrawList);
        FramesRun++;
    }

    /// <summary>Hands the last stepped frame's list to the renderer.</summary>
    public void Render() => Renderer.Render(DrawList);
}
