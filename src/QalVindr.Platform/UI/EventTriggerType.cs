namespace QalVindr.Platform.UI;

/// <summary>The pointer notifications an <see cref="EventTrigger"/> entry can listen to.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
    PointerEnter,
    PointerExit,
}
