/*
 * Drives a HeadlessHost the way a user would, with clicks, keys, drags, typed text and dropped
 * files, and checks what arrives at components in its scene. Box builds the objects to hit, and
 * small recording components note what they receive. The input calls run frames themselves, so
 * tests call Step only when they need a further one. Positions are canvas points with y growing
 * upwards.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scene, input state and
    /// frame counts start afresh.
    /// </summary>
    private readonly HeadlessHost host = new(TestCanvas.Size);

    private sealed class ClickRecorder : Component, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    /// <summary>
    /// Creates a panel at the scene root or under a parent. Position is an offset from the parent's
    /// centre, and a box made later at the same level is drawn on top.
    /// </summary>
    private UIObject Box(UIObject? parent, string name, Vector2 size, Vector2 position, bool raycast = true)
    {
        var o = new UIObject(name);
        if (parent == null)
            host.Scene.Add(o);
        else
            o.SetParent(parent);
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = position;
        // Passing false for raycast keeps the panel visible but lets hits through to what lies
        // beneath.
        o.AddComponent<Panel>().RaycastTarget = raycast;
        return o;
    }

    [Theory]
    [InlineData(true, "cover")]
    [InlineData(false, "button")]
    public void A_click_on_an_object_goes_to_the_topmost_raycast_target(bool coverTakesHits, string expected)
    {
        var button = Box(null, "button", new Vector2(200, 80), Vector2.Zero);
        var buttonClicks = button.AddComponent<ClickRecorder>();
        // Drawn later, so on top; it covers the button's centre.
        var cover = Box(null, "cover", new Vector2(50, 50), Vector2.Zero, coverTakesHits);
        var coverClicks = cover.AddComponent<ClickRecorder>();

        // Aims at the button's centre, which the cover overlaps. What is hit there decides who
        // gets the click, not the object named in the call.
        host.Click(button);

        Assert.Equal(expected == "cover" ? 1 : 0, coverClicks.Clicks);
        Assert.Equal(expected == "button" ? 1 : 0, buttonClicks.Clicks);
    }

    [Fact]
    public void A_click_on_a_child_without_handler_reaches_the_button_above_it()
    {
        var button = Box(null, "button", new Vector2(200, 80), new Vector2(0, 200));
        var b = button.AddComponent<Button>();
        int clicks = 0;
        b.AddClickListener(() => clicks++);
        // The icon's panel takes the hit but has no click handler, so the click climbs to the
        // parent's Button.
        var icon = Box(button, "icon", new Vector2(40, 40), new Vector2(60, 0));

        host.Click(icon);

        Assert.Equal(1, clicks);
        // The canvas centre (225, 400) plus the button's offset (0, 200) and the icon's (60, 0).
        Assert.Equal(new Vector2(285, 600), HeadlessHost.CenterOf(icon));
    }

    [Fact]
    public void Each_input_call_runs_one_frame_and_records_its_drawing()
    {
        Box(null, "panel", new Vector2(10, 10), Vector2.Zero);

        // The corner lies outside the centred panel, so this click hits nothing and still runs a
        // frame.
        host.Click(new Vector2(1, 1));
        host.KeyPress(Key.A);

        // FrameCount is 1 after two frames, as it counts from zero, whereas FramesRendered is the
        // total.
        Assert.Equal(1, host.Scene.Time.FrameCount);
        Assert.Equal(2, host.Renderer.FramesRendered);
        // A single command also shows that LastFrame holds one frame's drawing and doesn't build
        // up across the two.
        Assert.Equal(DrawCommandKind.Rect, Assert.Single(host.Renderer.LastFrame).Kind);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_pressed_that_frame_and_not_held()
    {
        var seen = new List<(bool Pressed, bool Down)>();
        var probe = host.Scene.CreateObject("probe").AddComponent<KeyProbe>();
        // Set before the first frame so that the probe misses none.
        probe.Seen = seen;

        host.KeyPress(Key.Enter);
        host.Step();

        // Press and release fall in the same frame: the press is still reported, while the key
        // already counts as up. The extra step shows the press is gone a frame later.
        Assert.Equal([(true, false), (false, false)], seen);
    }

    private sealed class KeyProbe : Component
    {
        public List<(bool, bool)>? Seen;

        protected internal override void OnFrame() =>
            Seen?.Add((Scene!.Input.WasPressed(Key.Enter), Scene.Input.IsDown(Key.Enter)));
    }

    [Fact]
    public void Drag_through_a_relay_reaches_the_handler_on_the_parent()
    {
        var viewport = Box(null, "viewport", new Vector2(300, 300), Vector2.Zero);
        var drags = viewport.AddComponent<DragRecorder>();
        // Same size and place as the viewport, so the content takes the hit and the drag must
        // travel through the relay to the parent.
        var content = Box(viewport, "content", new Vector2(300, 300), Vector2.Zero);
        var relay = content.AddComponent<PointerRelay>();
        var ended = 0;
        relay.DragEnded += _ => ended++;

        // Both points lie inside the boxes, which span y 250 to 550.
        host.Drag(new Vector2(225, 400), new Vector2(225, 300), steps: 5);

        Assert.Equal(1, ended);
        Assert.Equal("begin", drags.Steps[0]);
        Assert.Equal("end", drags.Steps[^1]);
        Assert.All(drags.Steps[1..^1], s => Assert.Equal("drag", s));
        // The deltas add up to 300 - 400 = -100, so no movement is lost or counted twice across
        // the steps.
        Assert.Equal(-100, drags.TotalY, 3);
    }

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Steps = [];
        public float TotalY;

        public void OnBeginDrag(PointerEvent e) => Steps.Add("begin");

        public void OnDrag(PointerEvent e)
        {
            Steps.Add("drag");
            TotalY += e.Delta.Y;
        }

        public void OnEndDrag(PointerEvent e) => Steps.Add("end");
    }

    [Fact]
    public void Typed_text_and_dropped_files_arrive_through_the_scene_input()
    {
        var probe = host.Scene.CreateObject("probe").AddComponent<TextProbe>();
        // Text goes to the focused component, so without this the probe would receive none.
        host.Scene.Input.SetFocus(probe);

        host.Type("héllo");
        host.DropFiles(["/tmp/a.png"]);

        Assert.Equal("héllo", probe.Text);
        Assert.Equal(["/tmp/a.png"], probe.Dropped);
    }

    private sealed class TextProbe : Component, IKeyboardFocusable
    {
        public string Text = "";
        public List<string> Dropped = [];

        public bool OnKey(Key key, KeyModifiers modifiers) => false;

        public void OnText(string text) => Text += text;

        public void OnFocusLost() { }

        /// <summary>
        /// Appends in each frame, so the single expected path also means the drop was visible in
        /// just one of the frames run.
        /// </summary>
        protected internal override void OnFrame() => Dropped.AddRange(Scene!.Input.DroppedFiles);
    }
}
