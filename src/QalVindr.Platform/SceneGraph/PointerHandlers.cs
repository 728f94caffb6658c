using System.Numerics;
using QalVindr.Platform.Input;

namespace QalVindr.Platform.SceneGraph;

/// <summary>A pointer event as delivered to UI components.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer on the canvas now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of the same press, on the canvas.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement of a scroll event: positive y scrolls up (content moves down).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public int Button { get; internal set; }

    /// <summary>The object the press landed on.</summary>
    public UIObject? PressTarget { get; internal set; }

    /// <summary>True while the press has turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>A press and release on the same object without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A component that can be hit by the pointer; hits go to the topmost in drawing order.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}

/// <summary>A component that limits hits (and drawing) of its descendants to its own rectangle, like a scroll viewport.</summary>
public interface IHitClipper { }

/// <summary>A component that takes keyboard input while it has the focus.</summary>
public interface IKeyboardFocusable
{
    /// <summary>A key went down while focused; returns true when it was handled.</summary>
    bool OnKey(Key key, KeyModifiers modifiers);

    /// <summary>Text was typed while focused.</summary>
    void OnText(string text);

    /// <summary>The focus moved away.</summary>
    void OnFocusLost();
}
