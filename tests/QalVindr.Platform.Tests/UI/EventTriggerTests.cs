/*
 * Checks that EventTrigger runs its entries for the matching event kind and passes events on to a
 * scroll view above it. StripScene builds a wide strip carrying the trigger inside a horizontal
 * ScrollView, and the tests send drags and wheel turns at the canvas centre. What the entries
 * heard lands in Heard, while the strip's anchored position shows whether the view received the
 * event too.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class EventTriggerTests
{
    private static readonly Vector2 Centre = new(225, 400);

    /// <summary>A horizontal scroll view over the whole canvas whose strip carries a trigger, on a headless host.</summary>
    private sealed class StripScene
    {
        public readonly HeadlessHost Host = new(TestCanvas.Size);
        public readonly ScrollView View;
        public readonly UIObject Strip;
        public readonly EventTrigger Trigger = new();
        public readonly List<string> Heard = [];

        public StripScene()
        {
            var root = Host.Scene.CreateObject("scroll");
            root.Rect.Stretch();
            Strip = new UIObject("strip");
            Strip.SetParent(root);
            // Anchored along the parent's left edge with a left pivot, the strip starts at x = 0,
            // and its width of 1350 gives it room to travel left.
            Strip.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            Strip.Rect.Pivot = new Vector2(0, 0.5f);
            Strip.Rect.SizeDelta = new Vector2(1350, 0);
            Strip.AddComponent(new Panel());
            Strip.AddComponent(Trigger);
            // Clamped movement without inertia makes the strip follow the pointer exactly and stop
            // with it, so a drag of 120 can be checked as a position of -120.
            View = new ScrollView { Content = Strip, Horizontal = true, Vertical = false, MovementType = MovementType.Clamped, Inertia = false };
            root.AddComponent(View);
            // One frame runs before the input, so the tests start from a scene that has already
            // been stepped.
            Host.Step();
        }

        /// <summary>
        /// Logs the kind's name when an event of that kind arrives.
        /// </summary>
        public void Listen(EventTriggerType kind) => Trigger.Add(kind, _ => Heard.Add(kind.ToString()));
    }

    [Fact]
    public void Entries_run_for_their_own_kind_in_list_order()
    {
        var s = new StripScene();
        // The first EndDrag entry is added ahead of the others, which shows that the kinds run in
        // the order of the events and that list order matters within one kind.
        s.Trigger.Add(EventTriggerType.EndDrag, _ => s.Heard.Add("first end"));
        s.Listen(EventTriggerType.PointerDown);
        s.Listen(EventTriggerType.BeginDrag);
        s.Trigger.Add(EventTriggerType.EndDrag, _ => s.Heard.Add("second end"));

        s.Host.Drag(Centre, Centre - new Vector2(100, 0), steps: 4);

        Assert.Equal(["PointerDown", "BeginDrag", "first end", "second end"], s.Heard);
    }

    [Fact]
    public void A_drag_on_the_strip_still_moves_the_scroll_view_and_ends_there()
    {
        var s = new StripScene();
        s.Listen(EventTriggerType.EndDrag);
        s.Listen(EventTriggerType.Drag);

        s.Host.Drag(Centre, Centre - new Vector2(120, 0), steps: 6);

        // The position shows that the view got the drag, and IsDragging being false shows that it
        // got the end as well.
        Assert.Equal(-120, s.Strip.Rect.AnchoredPosition.X, 0.01);
        Assert.False(s.View.IsDragging);
        // Counts matches of this one value, so the Drag entries also heard along the way do not
        // matter.
        Assert.Single(s.Heard, "EndDrag");
    }

    [Fact]
    public void A_trigger_without_entries_passes_the_wheel_on_as_well()
    {
        var s = new StripScene();
        // A vertical wheel turn moves this horizontal view, and the trigger has no entries that
        // could have asked for it.
        s.Host.Wheel(Centre, new Vector2(0, -1));
        Assert.True(s.Strip.Rect.AnchoredPosition.X < 0);
    }

    [Fact]
    public void Nothing_is_passed_on_when_forwarding_is_off_or_a_sibling_takes_the_kind()
    {
        // Two separate scenes keep the cases apart: the first turns forwarding off, the second
        // leaves it on but puts another drag handler on the strip itself.
        var s = new StripScene();
        s.Trigger.ForwardToAncestors = false;
        s.Host.Drag(Centre, Centre - new Vector2(120, 0), steps: 6);
        Assert.Equal(0, s.Strip.Rect.AnchoredPosition.X);

        var t = new StripScene();
        var sibling = new DragCounter();
        t.Strip.AddComponent(sibling);
        t.Host.Drag(Centre, Centre - new Vector2(120, 0), steps: 6);
        Assert.Equal(0, t.Strip.Rect.AnchoredPosition.X);
        // The sibling gets the end exactly once, so the trigger must not deliver it a second time.
        Assert.Equal(1, sibling.Ends);
    }

    [Fact]
    public void A_clone_starts_without_the_entries()
    {
        var s = new StripScene();
        s.Listen(EventTriggerType.PointerDown);
        // The copy goes under the same parent; its entry list must be its own, since the original
        // still holds one entry.
        var copy = s.Strip.Clone(s.Strip.Parent!);
        Assert.Empty(copy.GetComponent<EventTrigger>()!.Triggers);
        Assert.Single(s.Trigger.Triggers);
    }

    /// <summary>
    /// Implementing the drag interfaces is what makes it claim those kinds, so OnDrag can stay
    /// empty and just the ends are counted.
    /// </summary>
    private sealed class DragCounter : Component, IDragHandler, IEndDragHandler
    {
        public int Ends;

        public void OnDrag(PointerEvent e)
        {
        }

        public void OnEndDrag(PointerEvent e) => Ends++;
    }
}
