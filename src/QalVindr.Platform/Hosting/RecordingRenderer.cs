using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Hosting;

/// <summary>A renderer that keeps a copy of the last frame's draw commands, for tests to inspect.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private DrawCommand[] last = [];

    public IReadOnlyList<DrawCommand> LastFrame => last;

    public int FramesRendered { get; private set; }

    public void Render(DrawList drawList)
    {
        last = drawList.Commands.ToArray();
        FramesRendered++;
    }
}
