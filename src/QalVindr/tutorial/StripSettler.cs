using System.Collections;
using QalVindr.Platform.Input;

namespace QalVindr.tutorial;

/// <summary>
/// Ends the tutorial strip's slide: after a drag is released (or the wheel has rested for a moment) it lets the
/// scroll view's glide run down until it is slow, eases the strip onto the nearest page, and then calls
/// <see cref="TutorialScreenBehaviour.onCompleteAnimationSlider"/>. A new press, or anyone else moving the strip
/// (a page button, an arrow key), cancels it.
/// </summary>
/// <remarks>Sits on the strip beside its <see cref="EventTrigger"/>, whose entries it adds when it first runs.</remarks>
public sealed class StripSettler : Component
{
    public EventTrigger? Trigger;
    public ScrollView? ScrollView;
    public TutorialScreenBehaviour? Tutorial;

    /// <summary>Below this horizontal speed (units a second) the glide counts as spent.</summary>
    public float SettleSpeed = 400f;

    /// <summary>How long the easing onto the page takes, in seconds.</summary>
    public float EaseSeconds = 0.18f;

    /// <summary>How long the wheel must rest before the strip settles, in seconds.</summary>
    public float WheelRestSeconds = 0.25f;

    private Routine? settling;

    protected override void OnFirstRun()
    {
        if (Trigger == null)
            return;
        Trigger.Add(EventTriggerType.PointerDown, _ => Cancel());
        Trigger.Add(EventTriggerType.BeginDrag, _ => Cancel());
        Trigger.Add(EventTriggerType.EndDrag, _ => Restart(0));
        Trigger.Add(EventTriggerType.Scroll, _ => Restart(WheelRestSeconds));
    }

    protected override void OnHidden() => Cancel();

    private void Cancel()
    {
        StopRoutine(settling);
        settling = null;
    }

    private void Restart(float delay)
    {
        Cancel();
        if (IsActiveAndEnabled)
            settling = StartRoutine(Settle(delay));
    }

    private IEnumerator Settle(float delay)
    {
        if (delay > 0)
            yield return new WaitSeconds(delay);
        // The release is handled before the scroll view's own frame step: wait a frame so its speed is current.
        yield return null;
        var strip = Tutorial?.content;
        var w = Tutorial?.pageReference?.Rect.SizeDelta.X ?? 0;
        if (Tutorial == null || strip == null || w <= 0)
            yield break;
        var last = Math.Max(0, Tutorial.getPagesNumber() - 1);
        // Let the glide run down, and a strip pulled past an end spring back, before easing onto a page; a
        // scroll view that never comes to rest is not waited for beyond a moment.
        var waitUntil = Time.Time + 2;
        while (Time.Time < waitUntil && ScrollView != null && (MathF.Abs(ScrollView.Velocity.X) > SettleSpeed || Outside(strip.Rect.LocalPosition.X, w, last)))
        {
            if (ScrollView.IsDragging)
                yield break;
            yield return null;
        }
        if (ScrollView?.IsDragging == true)
            yield break;
        ScrollView?.StopMovement();
        var page = Math.Clamp(-(int)MathF.Round(strip.Rect.LocalPosition.X / w, MidpointRounding.ToEven), 0, last);
        var from = strip.Rect.LocalPosition.X;
        var to = -page * w;
        var expected = from;
        for (float t = 0; t < EaseSeconds;)
        {
            yield return null;
            var position = strip.Rect.LocalPosition;
            if (MathF.Abs(position.X - expected) > 0.5f)
                yield break;
            t += Time.DeltaTime;
            var k = 1 - MathF.Pow(1 - Math.Clamp(t / EaseSeconds, 0, 1), 3);
            expected = from + (to - from) * k;
            strip.Rect.LocalPosition = new Vector3(expected, position.Y, position.Z);
        }
        settling = null;
        Tutorial.onCompleteAnimationSlider();
    }

    private static bool Outside(float x, float w, int last) => x > 1 || x < -last * w - 1;
}
