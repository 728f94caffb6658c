namespace QalVindr.Platform.Rendering;

/// <summary>Executes a frame's draw list: the desktop backend draws it, the headless host discards or records it.</summary>
public interface IRenderer
{
    void Render(DrawList drawList);
}
