using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel, with inertia after release and an
/// elastic or clamped edge. What moves is the content's anchored position. Drawing and hits of the descendants
/// are clipped to the viewport; a thin bar shows where the view is when the content is larger than the viewport.
/// </summary>
/// <remarks>
/// Bounds are compared in the viewport's space, with a content smaller than the viewport counted as the
/// viewport's size around the content's pivot. Time steps use the frame's duration. A vertical view also
/// scrolls by keys that no focused control took (arrows, Page Up/Down, Home/End, Space), and its bar can be
/// dragged or its track clicked to turn a page; the bar takes the pointer through a strip along the right edge
/// (<see cref="ScrollbarHandle"/>), laid over the content.
/// </remarks>
public sealed class ScrollView : Component,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, IHitClipper, IRaycastTarget, IScrollContainer
{
    private const float RestSpeed = 1f;

    private UIObject? viewport;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;
    private bool wheelScrolled;
    private (Vector2 Min, Vector2 Max) viewBounds;
    private (Vector2 Min, Vector2 Max) contentBounds;

    // ---- Settings ----

    /// <summary>The rectangle the content is seen through; by default the scroll view's own object.</summary>
    public UIObject Viewport { get => viewport ?? Owner; set => viewport = value; }

    /// <summary>The rectangle that moves; usually a child of the viewport.</summary>
    public UIObject? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>The time, in seconds, an elastic pull-back takes roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far, in UI units, one wheel step moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>How far the arrow keys move the content; zero for a third of <see cref="ScrollSensitivity"/>, one line.</summary>
    public float LineStep { get; set; }

    /// <summary>Whether a vertical view scrolls by keys that no focused control took.</summary>
    public bool KeyboardScrolling { get; set; } = true;

    public bool ShowScrollbar { get; set; } = true;

    /// <summary>The width of the strip along the right edge where the pointer takes the bar.</summary>
    public float ScrollbarHitWidth { get; set; } = 14f;

    public Rgba ScrollbarColor { get; set; } = new(0, 0, 0, 90);

    public float ScrollbarThickness { get; set; } = 4f;

    public bool RaycastTarget => true;

    /// <summary>True while the user drags the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content moved or the bounds changed.</summary>
    public event Action<Vector2>? ValueChanged;

    // ---- Position ----

    /// <summary>
    /// Where the view is inside the content on each axis, 0 to 1: x 0 shows the left end, y 1 the top end.
    /// Setting it moves the content at once and stops motion on that axis.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops the content's remaining motion.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- Pointer ----

    public void OnPointerDown(PointerEvent e) => StopMovement();

    protected internal override void OnFirstRun()
    {
        if (!Vertical || !ShowScrollbar || Viewport.GetComponentInChildren<ScrollbarHandle>(true) is { } existing && existing.View == this)
            return;
        var strip = Viewport.CreateChild("scrollbar");
        strip.Rect.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        strip.Rect.Pivot = new Vector2(1, 0.5f);
        strip.Rect.SizeDelta = new Vector2(ScrollbarHitWidth, 0);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        strip.AddComponent(new ScrollbarHandle { View = this });
    }

    /// <summary>Moves the content by <paramref name="down"/> units towards its end (negative: towards its start), within its bounds.</summary>
    public void ScrollBy(float down)
    {
        if (Content == null)
            return;
        UpdateBounds();
        StopMovement();
        var position = Content.Rect.AnchoredPosition + new Vector2(0, down);
        position += CalculateOffset(position - Content.Rect.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>The viewport's height: how far one page moves.</summary>
    public float PageHeight => Viewport.Rect.LocalRect.Size.Y;

    /// <summary>True when the content is taller than the viewport, so there is something to scroll.</summary>
    public bool CanScrollVertically
    {
        get
        {
            if (Content == null || !Vertical)
                return false;
            UpdateBounds();
            return Size(contentBounds).Y > Size(viewBounds).Y + 0.5f;
        }
    }

    /// <summary>Scrolls the least distance that shows all of <paramref name="target"/> (its top when it is taller than the view).</summary>
    public void ScrollIntoView(UIObject target)
    {
        if (Content == null || target == Content)
            return;
        UpdateBounds();
        var (min, max) = BoundsIn(Viewport.Rect, target.Rect);
        // A shift of the target in view space is the same shift of the content's anchored position when
        // the content sits unscaled in the viewport, as scroll contents do.
        var shift = Vector2.Zero;
        if (Vertical)
        {
            if (max.Y > viewBounds.Max.Y)
                shift.Y = viewBounds.Max.Y - max.Y;
            else if (min.Y < viewBounds.Min.Y)
                shift.Y = MathF.Min(viewBounds.Min.Y - min.Y, viewBounds.Max.Y - max.Y);
        }
        if (Horizontal)
        {
            if (min.X < viewBounds.Min.X)
                shift.X = viewBounds.Min.X - min.X;
            else if (max.X > viewBounds.Max.X)
                shift.X = MathF.Max(viewBounds.Max.X - max.X, viewBounds.Min.X - min.X);
        }
        if (shift == Vector2.Zero)
            return;
        StopMovement();
        var position = Content.Rect.AnchoredPosition + shift;
        position += CalculateOffset(position - Content.Rect.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>The bar's thumb along the viewport's local y: its bottom and length, or null when nothing overflows.</summary>
    internal (float Bottom, float Length, float Track)? VerticalThumb()
    {
        if (Content == null || !Vertical)
            return null;
        UpdateBounds();
        var (min, size) = Viewport.Rect.LocalRect;
        var view = Size(viewBounds);
        var content = Size(contentBounds);
        if (content.Y <= view.Y + 0.5f)
            return null;
        var length = MathF.Max(ScrollbarThickness * 2, size.Y * view.Y / content.Y);
        var bottom = min.Y + (size.Y - length) * Math.Clamp(GetNormalized(1), 0, 1);
        return (bottom, length, size.Y - length);
    }

    // Ctrl with these keys means something else (Ctrl+Home, Ctrl+End in a field, say).
    private static bool AnyWithControl(InputState input)
    {
        foreach (var key in (ReadOnlySpan<Key>)[Key.Down, Key.Up, Key.PageDown, Key.PageUp, Key.Space, Key.Home, Key.End])
            if (input.WasPressed(key, KeyModifiers.Control))
                return true;
        return false;
    }

    private void ScrollByKeys()
    {
        var input = Scene?.Input;
        if (input == null || !KeyboardScrolling || !Vertical || Content == null)
            return;
        var line = LineStep > 0 ? LineStep : ScrollSensitivity / 3;
        var page = MathF.Max(line, PageHeight - line);
        float down = 0;
        bool? toEnd = null;
        if (input.WasPressed(Key.Down))
            down += line;
        if (input.WasPressed(Key.Up))
            down -= line;
        if (input.WasPressed(Key.PageDown))
            down += page;
        if (input.WasPressed(Key.PageUp))
            down -= page;
        if (input.PressModifiers(Key.Space) is { } spaceWith)
            down += spaceWith.HasFlag(KeyModifiers.Shift) ? -page : page;
        if (input.WasPressed(Key.Home))
            toEnd = false;
        if (input.WasPressed(Key.End))
            toEnd = true;
        if ((down == 0 && toEnd == null) || AnyWithControl(input) || !FocusScope.Admits(Scene!, Owner))
            return;
        if (toEnd != null)
        {
            VerticalNormalizedPosition = toEnd.Value ? 0 : 1;
            return;
        }
        ScrollBy(down);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != 0 || Content == null)
            return;
        UpdateBounds();
        // The press position is where the drag started, so the content follows the pointer from there.
        pointerStart = ToContentParent(e.PressPosition);
        contentStart = Content.Rect.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || Content == null)
            return;
        UpdateBounds();
        var position = contentStart + ToContentParent(e.Position) - pointerStart;
        var offset = CalculateOffset(position - Content.Rect.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, Size(viewBounds).X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, Size(viewBounds).Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button == 0)
            dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (Content == null)
            return;
        UpdateBounds();
        // Wheel up shows what lies above: the content moves down. A single-axis view takes either wheel axis.
        var delta = new Vector2(e.ScrollDelta.X, -e.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(e.ScrollDelta.Y) > MathF.Abs(delta.X))
                delta.X = e.ScrollDelta.Y;
            delta.Y = 0;
        }
        var position = Content.Rect.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - Content.Rect.AnchoredPosition);
        SetContentPosition(position);
        wheelScrolled = true;
    }

    // ---- Frame and drawing ----

    protected internal override void OnHidden()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnFrame()
    {
        if (Content == null)
            return;
        ScrollByKeys();
        UpdateBounds();
        var dt = Time.FrameDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
                Coast(dt, offset);
            if (dragging && Inertia)
            {
                var newVelocity = (Content.Rect.AnchoredPosition - previousPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
            }
        }
        var position = Content.Rect.AnchoredPosition;
        if (position != previousPosition)
        {
            previousPosition = position;
            ValueChanged?.Invoke(NormalizedPosition);
        }
        wheelScrolled = false;
    }

    // After release: spring back past an edge, or keep gliding and slow down.
    private void Coast(float dt, Vector2 offset)
    {
        var position = Content!.Rect.AnchoredPosition;
        var velocity = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            var current = axis == 0 ? position.X : position.Y;
            var speed = axis == 0 ? velocity.X : velocity.Y;
            var over = axis == 0 ? offset.X : offset.Y;
            if (MovementType == MovementType.Elastic && over != 0)
            {
                var smoothTime = wheelScrolled ? Elasticity * 3 : Elasticity;
                current = SmoothDamp(current, current + over, ref speed, smoothTime, dt);
                if (MathF.Abs(speed) < RestSpeed)
                    speed = 0;
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(speed) < RestSpeed)
                    speed = 0;
                current += speed * dt;
            }
            else
            {
                speed = 0;
            }
            if (axis == 0)
            {
                position.X = current;
                velocity.X = speed;
            }
            else
            {
                position.Y = current;
                velocity.Y = speed;
            }
        }
        Velocity = velocity;
        if (MovementType == MovementType.Clamped)
        {
            var clamp = CalculateOffset(position - Content.Rect.AnchoredPosition);
            position += clamp;
            // Stopped by an edge: no speed left on that axis.
            if (clamp.X != 0)
                velocity.X = 0;
            if (clamp.Y != 0)
                velocity.Y = 0;
            Velocity = velocity;
        }
        SetContentPosition(position);
    }

    protected internal override void Draw(DrawContext context)
    {
        var rect = Viewport.Rect;
        var (min, size) = rect.LocalRect;
        context.List.PushClip(rect.WorldMatrix, min, size);
    }

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        context.List.PopClip();
        if (!ShowScrollbar || Content == null)
            return;
        UpdateBounds();
        var rect = Viewport.Rect;
        var (min, size) = rect.LocalRect;
        var view = Size(viewBounds);
        var content = Size(contentBounds);
        var t = ScrollbarThickness;
        if (VerticalThumb() is var (thumbBottom, thumbLength, _))
        {
            // A held bar is drawn wider, so the user sees it is taken.
            var w = Viewport.GetComponentInChildren<ScrollbarHandle>() is { IsActive: true } ? t * 2 : t;
            context.List.Rect(rect.WorldMatrix, new Vector2(min.X + size.X - w - 2, thumbBottom), new Vector2(w, thumbLength), ScrollbarColor, w / 2);
        }
        if (Horizontal && content.X > view.X + 0.5f)
        {
            var length = MathF.Max(t * 2, size.X * view.X / content.X);
            var x = min.X + (size.X - length) * Math.Clamp(GetNormalized(0), 0, 1);
            context.List.Rect(rect.WorldMatrix, new Vector2(x, min.Y + 2), new Vector2(length, t), ScrollbarColor, t / 2);
        }
    }

    // ---- Geometry ----

    private float GetNormalized(int axis)
    {
        if (Content == null)
            return 0;
        UpdateBounds();
        var view = Size(viewBounds);
        var content = Size(contentBounds);
        var viewMin = axis == 0 ? viewBounds.Min.X : viewBounds.Min.Y;
        var contentMin = axis == 0 ? contentBounds.Min.X : contentBounds.Min.Y;
        var hidden = axis == 0 ? content.X - view.X : content.Y - view.Y;
        if (hidden <= 0.001f)
            return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null)
            return;
        Scene?.Layout.RebuildImmediate(Content);
        UpdateBounds();
        var view = Size(viewBounds);
        var content = Size(contentBounds);
        var hidden = axis == 0 ? content.X - view.X : content.Y - view.Y;
        var viewMin = axis == 0 ? viewBounds.Min.X : viewBounds.Min.Y;
        var contentMin = axis == 0 ? contentBounds.Min.X : contentBounds.Min.Y;
        var shift = viewMin - value * hidden - contentMin;
        var position = Content.Rect.AnchoredPosition;
        var velocity = Velocity;
        if (axis == 0)
        {
            position.X += shift;
            velocity.X = 0;
        }
        else
        {
            position.Y += shift;
            velocity.Y = 0;
        }
        Velocity = velocity;
        if (MathF.Abs(shift) > 0.01f)
            Content.Rect.AnchoredPosition = position;
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = Content!.Rect.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
        {
            Content.Rect.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move back so that it covers the viewport after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
            return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = viewBounds.Max.X - max.X;
            var minOffset = viewBounds.Min.X - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = viewBounds.Max.Y - max.Y;
            var minOffset = viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    private void UpdateBounds()
    {
        var view = Viewport.Rect;
        var (viewMin, viewSize) = view.LocalRect;
        viewBounds = (viewMin, viewMin + viewSize);
        if (Content == null)
        {
            contentBounds = viewBounds;
            return;
        }
        var (min, max) = BoundsIn(view, Content.Rect);
        // A content smaller than the view counts as the view's size, grown around the content's pivot.
        var size = max - min;
        var excess = viewSize - size;
        var pivot = Content.Rect.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X = min.X + viewSize.X;
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y = min.Y + viewSize.Y;
        }
        contentBounds = (min, max);
    }

    // The box around a rectangle's corners in the space of another (the view), whatever lies between them.
    private static (Vector2 Min, Vector2 Max) BoundsIn(RectTransform space, RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        Matrix3x2.Invert(space.WorldMatrix, out var toSpace);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(corner, toSpace);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private Vector2 ToContentParent(Vector2 canvasPoint)
    {
        var parent = Content?.Parent;
        // Anchored positions move like points of the parent's space; only differences of these points are used.
        return parent == null ? canvasPoint : parent.Rect.WorldToLocal(canvasPoint);
    }

    private static Vector2 Size((Vector2 Min, Vector2 Max) bounds) => bounds.Max - bounds.Min;

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards target (the smoothing an engine's damp function uses).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
