using System.Numerics;
using QalVindr.Platform.Input;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// The one path by which input reaches the scene. Events queued during a frame are delivered in order at the
/// start of the next frame's input phase: pointer events go to the topmost hit object's handlers (searched up
/// the hierarchy), keys and text to the focused component, and key presses are kept for the frame so that
/// components can ask <see cref="WasPressed"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>Movement, in canvas units, after which a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly Scene scene;
    private readonly List<InputEvent> queue = [];
    private readonly List<InputEvent> delivering = [];
    private readonly HashSet<Key> down = [];
    private readonly Dictionary<Key, KeyModifiers> pressed = [];
    private readonly List<string> dropped = [];
    private readonly PointerEvent pointer = new();
    private UIObject? pressHandlerDown;
    private UIObject? pressHandlerClick;
    private UIObject? pressHandlerDrag;
    private UIObject? hovered;
    private bool pointerPressed;

    internal InputState(Scene scene) => this.scene = scene;

    // ---- State ----

    /// <summary>Where the pointer is on the canvas.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The modifiers of the last key event; for a shortcut ask <see cref="WasPressed(Key, KeyModifiers)"/>, which keeps each press's own.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>The component that receives keys and text, if any.</summary>
    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>
    /// True when the keyboard moved the focus (Tab, or a dialog that gave it), so the focused control shows its
    /// ring; a pointer press hides the ring again.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Files dropped on the window during this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    // ---- Queue, keys and focus ----

    /// <summary>Queues an event for the next input phase.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (queue)
            queue.Add(e);
    }

    /// <summary>True when <paramref name="key"/> went down this frame and no focused component consumed it.</summary>
    public bool WasPressed(Key key) => pressed.ContainsKey(key);

    /// <summary>
    /// True when <paramref name="key"/> went down this frame, unconsumed, while every one of
    /// <paramref name="modifiers"/> was held. The modifiers are those of the press itself, so a chord pressed and
    /// released within one frame still counts.
    /// </summary>
    public bool WasPressed(Key key, KeyModifiers modifiers) =>
        pressed.TryGetValue(key, out var held) && (held & modifiers) == modifiers;

    /// <summary>The modifiers held when <paramref name="key"/> went down this frame, or null when it did not.</summary>
    public KeyModifiers? PressModifiers(Key key) => pressed.TryGetValue(key, out var held) ? held : null;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => down.Contains(key);

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null clears it); the previous holder hears it lost.</summary>
    public void SetFocus(IKeyboardFocusable? target)
    {
        if (ReferenceEquals(Focused, target))
            return;
        var previous = Focused;
        Focused = target;
        previous?.OnFocusLost();
    }

    /// <summary>Gives the focus to <paramref name="target"/> as the keyboard would, showing its ring.</summary>
    public void SetKeyboardFocus(ITabStop target)
    {
        target.TakeTabFocus();
        FocusVisible = true;
        if (target is Component c)
            c.Owner.GetComponentInParent<IScrollContainer>()?.ScrollIntoView(c.Owner);
    }

    /// <summary>
    /// Moves the focus to the next (or, <paramref name="backward"/>, the previous) control that Tab reaches, in
    /// hierarchy order and wrapping round; inside a shown <see cref="FocusScope"/> only its controls count, and
    /// none under an enabled <see cref="TabSkip"/>.
    /// </summary>
    public void MoveFocus(bool backward)
    {
        var stops = TabStops();
        if (stops.Count == 0)
            return;
        var at = Focused is ITabStop current ? stops.IndexOf(current) : -1;
        var next = at < 0
            ? (backward ? stops.Count - 1 : 0)
            : (at + (backward ? stops.Count - 1 : 1)) % stops.Count;
        SetKeyboardFocus(stops[next]);
    }

    /// <summary>The controls Tab reaches now, in hierarchy order.</summary>
    public List<ITabStop> TabStops()
    {
        var scope = FocusScope.Current(scene);
        var all = scope != null ? scope.Owner.GetComponentsInChildren<ITabStop>() : scene.FindComponents<ITabStop>();
        return all.Where(t => t is Component { IsActiveAndEnabled: true } c && t.CanTakeTabFocus && !TabSkip.Skips(c.Owner)).ToList();
    }

    // ---- Frame phases ----

    internal void Dispatch()
    {
        delivering.Clear();
        lock (queue)
        {
            delivering.AddRange(queue);
            queue.Clear();
        }
        foreach (var e in delivering)
            Deliver(e);
        delivering.Clear();
    }

    internal void EndFrame()
    {
        pressed.Clear();
        dropped.Clear();
    }

    // ---- Delivery ----

    private void Deliver(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                Move(e.Position);
                break;
            case InputEventKind.PointerDown:
                Move(e.Position);
                Press(e);
                break;
            case InputEventKind.PointerUp:
                Move(e.Position);
                Release(e);
                break;
            case InputEventKind.Wheel:
                Move(e.Position);
                Scroll(e);
                break;
            case InputEventKind.KeyDown:
                Modifiers = e.Modifiers;
                down.Add(e.Key);
                if (Focused is Component { IsDestroyed: true } or Component { IsActiveAndEnabled: false })
                    SetFocus(null);
                // A control behind a shown dialog keeps no keys.
                if (Focused is Component behind && !FocusScope.Admits(scene, behind.Owner))
                    SetFocus(null);
                if (Focused != null && Focused.OnKey(e.Key, e.Modifiers))
                    break;
                if (e.Key == Key.Tab && (e.Modifiers & ~KeyModifiers.Shift) == 0)
                    MoveFocus(backward: e.Modifiers.HasFlag(KeyModifiers.Shift));
                else
                    pressed[e.Key] = pressed.GetValueOrDefault(e.Key) | e.Modifiers;
                break;
            case InputEventKind.KeyUp:
                Modifiers = e.Modifiers;
                down.Remove(e.Key);
                break;
            case InputEventKind.Text:
                if (e.Text != null)
                    Focused?.OnText(e.Text);
                break;
            case InputEventKind.FilesDropped:
                if (e.Files != null)
                    dropped.AddRange(e.Files);
                break;
        }
    }

    private void Move(Vector2 position)
    {
        var delta = position - PointerPosition;
        PointerPosition = position;
        pointer.Position = position;
        UpdateHover();
        if (!pointerPressed)
            return;
        pointer.Delta = delta;
        if (!pointer.Dragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold && pressHandlerDrag != null)
        {
            pointer.Dragging = true;
            // The press position stands for the drag's start, so the first drag step covers the whole threshold.
            pointer.Delta = position - pointer.PressPosition;
            Send<IBeginDragHandler>(pressHandlerDrag, h => h.OnBeginDrag(pointer));
        }
        if (pointer.Dragging && pressHandlerDrag != null && pointer.Delta != Vector2.Zero)
            Send<IDragHandler>(pressHandlerDrag, h => h.OnDrag(pointer));
    }

    private void Press(InputEvent e)
    {
        var hit = HitTest(e.Position);
        pointerPressed = true;
        pointer.Button = e.Button;
        pointer.PressPosition = e.Position;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.Used = false;
        pointer.PressTarget = hit;
        FocusVisible = false;
        pressHandlerDown = FindHandler<IPointerDownHandler>(hit);
        pressHandlerClick = FindHandler<IPointerClickHandler>(hit);
        pressHandlerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var focusable = hit?.GetComponentInParent<IKeyboardFocusable>();
        if (!ReferenceEquals(focusable, Focused))
            SetFocus(null);
        if (pressHandlerDown != null)
            Send<IPointerDownHandler>(pressHandlerDown, h => h.OnPointerDown(pointer));
    }

    private void Release(InputEvent e)
    {
        if (!pointerPressed)
            return;
        pointerPressed = false;
        pointer.Delta = Vector2.Zero;
        if (pressHandlerDown != null)
            Send<IPointerUpHandler>(pressHandlerDown, h => h.OnPointerUp(pointer));
        if (pointer.Dragging)
        {
            if (pressHandlerDrag != null)
                Send<IEndDragHandler>(pressHandlerDrag, h => h.OnEndDrag(pointer));
        }
        else if (pressHandlerClick != null && FindHandler<IPointerClickHandler>(HitTest(e.Position)) == pressHandlerClick)
        {
            Send<IPointerClickHandler>(pressHandlerClick, h => h.OnPointerClick(pointer));
        }
        pointer.Dragging = false;
        pressHandlerDown = pressHandlerClick = pressHandlerDrag = null;
    }

    private void Scroll(InputEvent e)
    {
        var target = FindHandler<IScrollHandler>(HitTest(e.Position));
        if (target == null)
            return;
        pointer.ScrollDelta = e.WheelDelta;
        Send<IScrollHandler>(target, h => h.OnScroll(pointer));
        pointer.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover()
    {
        var now = FindHandler<IPointerEnterHandler>(HitTest(PointerPosition));
        if (now == hovered)
            return;
        var before = hovered;
        hovered = now;
        if (before is { IsDestroyed: false })
            Send<IPointerExitHandler>(before, h => h.OnPointerExit(pointer));
        if (now != null)
            Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(pointer));
    }

    // ---- Hit testing ----

    /// <summary>The topmost object under <paramref name="point"/> that takes hits, honouring clipping viewports.</summary>
    public UIObject? HitTest(Vector2 point)
    {
        UIObject? best = null;
        foreach (var root in scene.Roots)
            HitTest(root, point, ref best);
        return best;
    }

    private static void HitTest(UIObject o, Vector2 point, ref UIObject? best)
    {
        if (!o.ActiveInHierarchy)
            return;
        bool clips = false;
        bool targets = false;
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is IHitClipper)
                clips = true;
            if (c is IRaycastTarget { RaycastTarget: true })
                targets = true;
        }
        if (clips || targets)
        {
            var inside = o.Rect.Contains(point);
            if (clips && !inside)
                return;
            if (targets && inside)
                best = o;
        }
        foreach (var child in o.Children)
            HitTest(child, point, ref best);
    }

    private static UIObject? FindHandler<T>(UIObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled)
                    return o;
        return null;
    }

    private static void Send<T>(UIObject target, Action<T> action) where T : class
    {
        if (target.IsDestroyed)
            return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
                UIObject.Invoke(c, _ => action(handler), typeof(T).Name);
        }
    }

    // ---- Destroyed objects ----

    internal void Forget(UIObject o)
    {
        if (hovered == o)
            hovered = null;
        if (pressHandlerDown == o)
            pressHandlerDown = null;
        if (pressHandlerClick == o)
            pressHandlerClick = null;
        if (pressHandlerDrag == o)
        {
            pressHandlerDrag = null;
            pointer.Dragging = false;
        }
        if (Focused is Component c && c.Owner == o)
            Focused = null;
    }
}
