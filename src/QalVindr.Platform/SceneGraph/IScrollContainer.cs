namespace QalVindr.Platform.SceneGraph;

/// <summary>A component that scrolls its content; the keyboard focus moving to a control inside brings it into view.</summary>
public interface IScrollContainer
{
    /// <summary>Scrolls the least that shows <paramref name="target"/>, one of the objects inside.</summary>
    void ScrollIntoView(UIObject target);
}
