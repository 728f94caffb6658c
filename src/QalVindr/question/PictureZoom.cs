using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>
/// A page's picture shown large over the question window: fitted to the window when it opens, the wheel (about
/// the pointer) or Ctrl+plus and Ctrl+minus (about the middle) zoom it, dragging moves it, and Escape, the close
/// button or a click beside the picture closes it. It lives on the overlay's object, which is hidden while closed.
/// </summary>
public sealed class PictureZoom : Component, IPointerClickHandler, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IRaycastTarget
{
    /// <summary>The most the picture is enlarged beyond its fitted size.</summary>
    public const float MaxZoom = 8;

    /// <summary>The factor of one wheel notch or one key press.</summary>
    public const float ZoomStep = 1.25f;

    /// <summary>
    /// Space kept free around the fitted picture: left and right in a wide window (a narrow one gives the picture
    /// its whole width, so that it shows larger than on the page), top (for the close button) and bottom (for
    /// the hint's bar).
    /// </summary>
    public const float SideInset = 24;

    /// <summary>Below this width the picture takes the window's whole width.</summary>
    public const float NarrowWidth = 600;

    /// <summary>The object that clips the picture to the free area, the view's parent; null lets it cover the overlay.</summary>
    public UIObject? Frame;

    private float Side => Rect.Size.X < NarrowWidth ? 0 : SideInset;

    public const float TopInset = 72;

    public const float BottomInset = 48;

    /// <summary>The view that shows the picture, anchored at the overlay's middle.</summary>
    public ImageView? View;

    public Button? CloseButton;

    /// <summary>The enlargement over the fitted size: 1 when opened, up to <see cref="MaxZoom"/>.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>How far the picture's middle is moved from the free area's middle, in UI units.</summary>
    public Vector2 Pan { get; private set; }

    public bool RaycastTarget => true;

    public bool IsOpen => HasOwner && Owner.ActiveSelf;

    [NotCloned]
    private long closedOnFrame = -1;

    [NotCloned]
    private bool dragging;

    protected override void OnCreated() => CloseButton?.AddClickListener(Close);

    /// <summary>Whether Escape belongs to the overlay this frame: it is open, or it closed on this frame's Escape.</summary>
    public bool TakesEscape => IsOpen || (Scene != null && closedOnFrame == Scene.Time.FrameCount);

    public void Open(Picture picture)
    {
        if (View == null)
            return;
        View.Picture = picture;
        Zoom = 1;
        Pan = Vector2.Zero;
        Owner.SetActive(true);
        Apply();
        Log.Info($"Picture opened large: {picture.Width}x{picture.Height} pixels.");
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        Owner.SetActive(false);
        closedOnFrame = Scene?.Time.FrameCount ?? -1;
    }

    /// <summary>The scale that fits the whole picture into the free area.</summary>
    public float FittedScale
    {
        get
        {
            var picture = View?.Picture;
            var free = FreeArea().Size;
            if (picture == null || picture.Width <= 0 || picture.Height <= 0 || free.X <= 0 || free.Y <= 0)
                return 1;
            return MathF.Min(free.X / picture.Width, free.Y / picture.Height);
        }
    }

    /// <summary>The picture's drawn size on the canvas.</summary>
    public Vector2 DrawnSize => View?.Picture is { } p ? new Vector2(p.Width, p.Height) * FittedScale * Zoom : Vector2.Zero;

    protected override void OnFrame()
    {
        var input = Scene?.Input;
        if (input == null)
            return;
        if (input.WasPressed(Key.Escape))
        {
            Close();
            return;
        }
        bool control = (input.Modifiers & KeyModifiers.Control) != 0;
        if (control && input.WasPressed(Key.Plus))
            ZoomAbout(ZoomStep, Centre());
        else if (control && input.WasPressed(Key.Minus))
            ZoomAbout(1 / ZoomStep, Centre());
        else
            Apply();
    }

    public void OnScroll(PointerEvent e)
    {
        if (e.ScrollDelta.Y != 0)
            ZoomAbout(MathF.Pow(ZoomStep, e.ScrollDelta.Y), ToLocal(e.Position));
    }

    public void OnBeginDrag(PointerEvent e) => dragging = true;

    public void OnDrag(PointerEvent e)
    {
        Pan += e.Delta;
        Apply();
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    /// <summary>A click beside the picture closes the overlay; one on the picture keeps it.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (dragging)
            return;
        var p = ToLocal(e.Position) - Centre() - Pan;
        var half = DrawnSize / 2;
        if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y)
            Close();
    }

    // Zooms by factor, keeping the picture's point under `about` (overlay space, from its centre) where it is.
    private void ZoomAbout(float factor, Vector2 about)
    {
        var next = Math.Clamp(Zoom * factor, 1, MaxZoom);
        var offset = about - Centre();
        Pan = offset - (offset - Pan) * (next / Zoom);
        Zoom = next;
        Apply();
    }

    // Places the view: its size in pixels, scaled, moved by the pan, which is held so that the picture never
    // leaves the free area with room to spare.
    private void Apply()
    {
        if (View?.Picture is not { } picture)
            return;
        var scale = FittedScale * Zoom;
        var free = FreeArea().Size;
        var drawn = new Vector2(picture.Width, picture.Height) * scale;
        var slack = Vector2.Max(Vector2.Zero, (drawn - free) / 2);
        Pan = Vector2.Clamp(Pan, -slack, slack);
        var rect = View.Rect;
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(picture.Width, picture.Height);
        rect.LocalScale = new Vector3(scale, scale, 1);
        // In its frame (the free area) the picture is placed from the frame's middle.
        if (Frame != null)
        {
            Frame.Rect.Stretch(Side, TopInset, Side, BottomInset);
            rect.AnchoredPosition = Pan;
        }
        else
        {
            rect.AnchoredPosition = Centre() + Pan;
        }
    }

    // The area the fitted picture takes, in the overlay's space with its origin at the overlay's centre.
    private (Vector2 Min, Vector2 Size) FreeArea()
    {
        var size = Rect.Size;
        var min = new Vector2(-size.X / 2 + Side, -size.Y / 2 + BottomInset);
        var free = new Vector2(size.X - 2 * Side, size.Y - TopInset - BottomInset);
        return (min, Vector2.Max(Vector2.Zero, free));
    }

    private Vector2 Centre()
    {
        var (min, size) = FreeArea();
        return min + size / 2;
    }

    // A canvas point in the overlay's space, measured from its centre.
    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        var local = Rect.WorldToLocal(canvasPoint);
        var (min, size) = Rect.LocalRect;
        return local - (min + size / 2);
    }

    // A zoomed picture stays inside the overlay, even where the window has bars beside the canvas.
    protected override void Draw(DrawContext context)
    {
        var (min, size) = Rect.LocalRect;
        context.List.PushClip(Rect.WorldMatrix, min, size);
    }

    protected override void DrawAfterChildren(DrawContext context) => context.List.PopClip();
}
