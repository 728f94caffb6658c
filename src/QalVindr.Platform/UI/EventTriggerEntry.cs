using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: a kind of notification and the callbacks it runs.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId) => EventId = eventId;

    public EventTriggerType EventId { get; set; }

    /// <summary>Run in order, each with the notification's pointer data.</summary>
    public List<Action<PointerEvent>> Callbacks { get; } = [];
}
