using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// The strip along a vertical scroll view's right edge that takes the pointer for its bar: dragging moves the
/// thumb with the pointer (and the page with it), a press on the track beside the thumb turns one page towards
/// the press. It takes hits only while the content overflows, so elsewhere the content under it gets them.
/// </summary>
public sealed class ScrollbarHandle : Component, IRaycastTarget, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float grabNormalized;
    private float grabY;

    public ScrollView? View { get; set; }

    public bool RaycastTarget => View is { IsActiveAndEnabled: true, CanScrollVertically: true };

    /// <summary>True while the thumb is held.</summary>
    public bool IsActive { get; private set; }

    public void OnPointerDown(PointerEvent e)
    {
        if (View == null || e.Button != 0 || View.VerticalThumb() is not var (bottom, length, _))
            return;
        View.StopMovement();
        var y = LocalY(e.Position);
        if (y > bottom + length)
            View.ScrollBy(-View.PageHeight);
        else if (y < bottom)
            View.ScrollBy(View.PageHeight);
        else
        {
            IsActive = true;
            grabY = y;
            grabNormalized = View.VerticalNormalizedPosition;
        }
    }

    public void OnPointerUp(PointerEvent e) => IsActive = false;

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsActive || View?.VerticalThumb() is not var (_, _, track) || track <= 0)
            return;
        // The thumb follows the pointer; normalized 1 is the top, and y grows upwards.
        View.VerticalNormalizedPosition = Math.Clamp(grabNormalized + (LocalY(e.Position) - grabY) / track, 0, 1);
    }

    public void OnEndDrag(PointerEvent e) => IsActive = false;

    protected internal override void OnHidden() => IsActive = false;

    private float LocalY(Vector2 canvasPoint) => View!.Viewport.Rect.WorldToLocal(canvasPoint).Y;
}
