/*
 * Clones a small object tree whose component has fields of many declared types, then compares the
 * copy with the template field by field. References into the tree must move to the copy, while
 * references to objects outside it stay as they are. Fixture builds the same template, with one
 * child and one outside object, for both clone tests. The last test is separate and covers first
 * runs when many objects are destroyed before a frame.
 */
using System.Numerics;
using QalVindr.Platform.SceneGraph;

using QalVindr.Platform.Tests.Hosting;

namespace QalVindr.Platform.Tests.SceneGraph;

public class CloneTests
{
    private interface IMarker;

    private class HolderBase : Component
    {
        /// <summary>
        /// Private and declared on the base class, so a copier that looked just at the fields
        /// visible from Holder would miss it.
        /// </summary>
        private UIObject? hidden;

        public UIObject? Hidden { get => hidden; set => hidden = value; }
    }

    private sealed class Holder : HolderBase, IMarker
    {
        /// <summary>
        /// The declared type says nothing about scene objects here, so remapping has to go by the
        /// value held.
        /// </summary>
        public object? AsObject;
        public IMarker? AsInterface;
        public UIObject[]? Objects;
        public List<Component>? Components;
        public readonly List<UIObject> ReadOnlyList = [];
        public RectTransform? Rect2;
        public Action? Listener;
        public List<Action> Listeners = [];
        public List<string> Names = [];
        public List<object?> Mixed = [];
        public string Text = "";
        public Vector3 Point;
        public Tuple<UIObject>? Boxed;

        /// <summary>
        /// The mark makes the copy start with null here, although the template's list is filled.
        /// </summary>
        [NotCloned]
        public List<int>? Cache;
    }

    private static (UIObject Template, UIObject Inner, Holder Holder, UIObject Outside) Fixture()
    {
        var scene = new Scene(TestCanvas.Size);
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("template");
        // Created outside the scene and brought in by SetParent, so it belongs to the tree that
        // Clone copies.
        var inner = new UIObject("inner");
        inner.SetParent(template);
        var innerHolder = inner.AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        h.Hidden = inner;
        h.AsObject = innerHolder;
        h.AsInterface = innerHolder;
        h.Objects = [inner, outside];
        h.Components = [innerHolder];
        h.ReadOnlyList.Add(inner);
        h.Rect2 = inner.Rect;
        h.Listener = () => { };
        h.Listeners.Add(() => { });
        h.Names.Add("n");
        // Mixes a remapped reference, a null, a plain value and a delegate, to show that element
        // kinds are handled one by one.
        h.Mixed.AddRange([inner, null, "s", (Action)(() => { })]);
        h.Text = "kept";
        h.Point = new Vector3(1, 2, 3);
        h.Boxed = Tuple.Create(inner);
        h.Cache = [1];
        return (template, inner, h, outside);
    }

    [Fact]
    public void References_of_every_declared_kind_point_at_the_copy()
    {
        var (template, _, _, outside) = Fixture();
        var copy = template.Clone();
        var innerCopy = copy.FindChild("inner")!;
        var copyHolder = copy.GetComponent<Holder>()!;
        var innerHolderCopy = innerCopy.GetComponent<Holder>()!;

        Assert.Same(innerCopy, copyHolder.Hidden);
        Assert.Same(innerHolderCopy, copyHolder.AsObject);
        Assert.Same(innerHolderCopy, copyHolder.AsInterface);
        // One array shows both rules: the inner element is replaced by its copy and the outside
        // one is kept.
        Assert.Equal([innerCopy, outside], copyHolder.Objects!);
        Assert.Equal([innerHolderCopy], copyHolder.Components!);
        Assert.Equal([innerCopy], copyHolder.ReadOnlyList);
        Assert.Same(innerCopy.Rect, copyHolder.Rect2);
        // The delegate turns into null instead of being removed, so the four positions stay
        // aligned. A List<Action>, by contrast, comes out empty.
        Assert.Equal([innerCopy, null, "s", null], copyHolder.Mixed);
    }

    [Fact]
    public void Collections_are_new_listeners_and_marked_fields_are_dropped_and_the_rest_is_shared()
    {
        var (template, inner, h, _) = Fixture();
        var copyHolder = template.Clone().GetComponent<Holder>()!;

        Assert.NotSame(h.Objects, copyHolder.Objects);
        Assert.NotSame(h.ReadOnlyList, copyHolder.ReadOnlyList);
        Assert.Null(copyHolder.Listener);
        Assert.Empty(copyHolder.Listeners);
        // Dropping the listeners must not clear the template's own list.
        Assert.Single(h.Listeners);
        Assert.NotSame(h.Names, copyHolder.Names);
        Assert.Equal(["n"], copyHolder.Names);
        Assert.Null(copyHolder.Cache);
        Assert.Equal("kept", copyHolder.Text);
        Assert.Equal(new Vector3(1, 2, 3), copyHolder.Point);
        // Other records are shared with the original, whatever they hold.
        Assert.Same(h.Boxed, copyHolder.Boxed);
        // The tuple is not searched for references, so the copy still reaches the template's inner
        // object through it.
        Assert.Same(inner, copyHolder.Boxed!.Item1);
    }

    [Fact]
    public void Objects_destroyed_before_the_next_frame_get_no_first_run_and_the_others_keep_their_order()
    {
        var scene = new Scene(TestCanvas.Size);
        var order = new List<int>();
        var kept = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            // Objects destroyed here already have a component waiting for its first run, which
            // happens in Step. Indexes 0, 3, 6 up to 297 survive.
            var o = scene.CreateObject("o" + i);
            o.AddComponent(new FirstRunProbe(order, i));
            if (i % 3 == 0)
                kept.Add(i);
            else
                o.Destroy();
        }
        scene.Step(0.016f);
        Assert.Equal(kept, order);
    }

    private sealed class FirstRunProbe(List<int> order, int index) : Component
    {
        protected internal override void OnFirstRun() => order.Add(index);
    }
}
