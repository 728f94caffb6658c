using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// Turns the pointer notifications of its object into C# events, for behaviours that want to hear presses and
/// drags of an object they do not own.
/// </summary>
/// <remarks>
/// The input path already delivers each notification to every component of the hit object, so the other
/// components beside the relay hear it as before. What the relay adds is transparency upwards: because the input
/// path stops at the first object that takes a kind of notification, a relay would otherwise hide it from an
/// ancestor (a scroll view around dragged content, a button around an icon). When no other component of its object
/// takes that kind, the relay passes it on to the nearest ancestor that does. Listeners are not carried to clones.
/// </remarks>
public sealed class PointerRelay : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public event Action<PointerEvent>? Pressed;
    public event Action<PointerEvent>? Released;
    public event Action<PointerEvent>? Clicked;
    public event Action<PointerEvent>? Entered;
    public event Action<PointerEvent>? Exited;
    public event Action<PointerEvent>? DragBegan;
    public event Action<PointerEvent>? Dragged;
    public event Action<PointerEvent>? DragEnded;
    public event Action<PointerEvent>? Scrolled;

    /// <summary>When false the relay only raises its events and passes nothing to ancestors.</summary>
    public bool ForwardToAncestors { get; set; } = true;

    public void OnPointerDown(PointerEvent e) => Relay<IPointerDownHandler>(Pressed, e, static (h, x) => h.OnPointerDown(x));

    public void OnPointerUp(PointerEvent e) => Relay<IPointerUpHandler>(Released, e, static (h, x) => h.OnPointerUp(x));

    public void OnPointerClick(PointerEvent e) => Relay<IPointerClickHandler>(Clicked, e, static (h, x) => h.OnPointerClick(x));

    public void OnPointerEnter(PointerEvent e) => Relay<IPointerEnterHandler>(Entered, e, static (h, x) => h.OnPointerEnter(x));

    public void OnPointerExit(PointerEvent e) => Relay<IPointerExitHandler>(Exited, e, static (h, x) => h.OnPointerExit(x));

    public void OnBeginDrag(PointerEvent e) => Relay<IBeginDragHandler>(DragBegan, e, static (h, x) => h.OnBeginDrag(x));

    public void OnDrag(PointerEvent e) => Relay<IDragHandler>(Dragged, e, static (h, x) => h.OnDrag(x));

    public void OnEndDrag(PointerEvent e) => Relay<IEndDragHandler>(DragEnded, e, static (h, x) => h.OnEndDrag(x));

    public void OnScroll(PointerEvent e) => Relay<IScrollHandler>(Scrolled, e, static (h, x) => h.OnScroll(x));

    private void Relay<T>(Action<PointerEvent>? listeners, PointerEvent e, Action<T, PointerEvent> send) where T : class
    {
        listeners?.Invoke(e);
        if (ForwardToAncestors)
            PointerForwarding.ToAncestors(this, e, send);
    }
}
