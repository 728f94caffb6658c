using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// A per-object list of pointer and drag notifications with their callbacks, filled by behaviours that want to
/// react to presses and drags of an object without being pointer handlers themselves.
/// </summary>
/// <remarks>
/// The trigger takes every kind of notification, so on its own it would hide them from the ancestors: the input
/// path stops at the first object that takes a kind. Like <see cref="PointerRelay"/>, it passes each notification
/// on to the nearest ancestor that takes that kind, unless another component of its own object does. It does so
/// even for kinds that it has entries for: a drag whose end stayed with the trigger would leave a scroll view
/// around the object dragging for good. Entries are not carried to clones.
/// </remarks>
public sealed class EventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The entries, run in list order for each notification of their kind.</summary>
    public List<EventTriggerEntry> Triggers { get; private set; } = [];

    /// <summary>When false the trigger only runs its entries and passes nothing to ancestors.</summary>
    public bool ForwardToAncestors { get; set; } = true;

    /// <summary>Appends an entry for <paramref name="kind"/> with one callback and returns it.</summary>
    public EventTriggerEntry Add(EventTriggerType kind, Action<PointerEvent> callback)
    {
        var entry = new EventTriggerEntry(kind);
        entry.Callbacks.Add(callback);
        Triggers.Add(entry);
        return entry;
    }

    public void OnPointerDown(PointerEvent e) => Run<IPointerDownHandler>(EventTriggerType.PointerDown, e, static (h, x) => h.OnPointerDown(x));

    public void OnPointerUp(PointerEvent e) => Run<IPointerUpHandler>(EventTriggerType.PointerUp, e, static (h, x) => h.OnPointerUp(x));

    public void OnPointerClick(PointerEvent e) => Run<IPointerClickHandler>(EventTriggerType.PointerClick, e, static (h, x) => h.OnPointerClick(x));

    public void OnPointerEnter(PointerEvent e) => Run<IPointerEnterHandler>(EventTriggerType.PointerEnter, e, static (h, x) => h.OnPointerEnter(x));

    public void OnPointerExit(PointerEvent e) => Run<IPointerExitHandler>(EventTriggerType.PointerExit, e, static (h, x) => h.OnPointerExit(x));

    public void OnBeginDrag(PointerEvent e) => Run<IBeginDragHandler>(EventTriggerType.BeginDrag, e, static (h, x) => h.OnBeginDrag(x));

    public void OnDrag(PointerEvent e) => Run<IDragHandler>(EventTriggerType.Drag, e, static (h, x) => h.OnDrag(x));

    public void OnEndDrag(PointerEvent e) => Run<IEndDragHandler>(EventTriggerType.EndDrag, e, static (h, x) => h.OnEndDrag(x));

    public void OnScroll(PointerEvent e) => Run<IScrollHandler>(EventTriggerType.Scroll, e, static (h, x) => h.OnScroll(x));

    protected internal override void OnCloned(Component original, CloneMap map) => Triggers = [];

    private void Run<T>(EventTriggerType kind, PointerEvent e, Action<T, PointerEvent> send) where T : class
    {
        // A snapshot, so a callback that edits the list does not upset this pass.
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId != kind)
                continue;
            foreach (var callback in entry.Callbacks.ToArray())
                callback(e);
        }
        if (ForwardToAncestors)
            PointerForwarding.ToAncestors(this, e, send);
    }
}
