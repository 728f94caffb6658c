using QalVindr.Platform.Device;
using QalVindr.Platform.Input;
using QalVindr.shell.bus;

namespace QalVindr.tutorial;

/// <summary>
/// Turns the press and drag-end notifications of its object into the bus event
/// <see cref="EVENT_ON_DRAG_END_EVENT"/>. Needs an <see cref="EventTrigger"/> on the same object.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class EventTriggerDelegate : Component
{
    public const string EVENT_ON_DRAG_END_EVENT = "EventTriggerDelegate.onDragEnd";

    protected override void OnFirstRun()
    {
        var trigger = Owner.GetComponent<EventTrigger>();
        if (trigger == null)
        {
            Log.Info($"EventTriggerDelegate on {Owner.Name}: no event trigger on the object, nothing is relayed.");
            return;
        }
        var pointerDown = new EventTriggerEntry(EventTriggerType.PointerDown);
        pointerDown.Callbacks.Add(OnPointerDownDelegate);
        var dragEnd = new EventTriggerEntry(EventTriggerType.EndDrag);
        dragEnd.Callbacks.Add(onDragEndDelegate);
        trigger.Triggers.Add(pointerDown);
        trigger.Triggers.Add(dragEnd);
    }

    /// <summary>Receives the pointer data of a press; nothing listens for presses yet.</summary>
    public void OnPointerDownDelegate(PointerEvent data)
    {
    }

    public void onDragEndDelegate(PointerEvent data) => Messenger.Invoke(EVENT_ON_DRAG_END_EVENT);
}
