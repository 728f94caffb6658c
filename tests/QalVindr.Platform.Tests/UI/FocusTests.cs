/*
 * Checks keyboard focus through a headless host: key presses go in, and the focused control, the
 * clicks and the drawn focus ring are read back. Screen builds a column with controls that Tab
 * should reach and others it should skip, and Tabs records the focused name after each press.
 * Focus carries over from one call to the next within a test, so the order of calls matters.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

/// <summary>Tab and Shift+Tab through a screen's controls, Enter and Space on them, and a dialog's scope.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost host = new(TestCanvas.Size);
    private readonly List<string> clicks = [];

    /// <summary>
    /// The test framework calls this after each test, which releases that test's host.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The name serves both as the object's name, which FocusedName reads, and as the entry logged
    /// on a click. Heights of 40 at steps of 50 keep the rows from overlapping.
    /// </summary>
    private Button AddButton(UIObject parent, string name, float y)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.TopWide, height: 40, offset: new Vector2(0, -y));
        o.AddComponent<Panel>();
        var button = o.AddComponent<Button>();
        button.AddClickListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Gives null when nothing has the focus or when the focused item is not a component.
    /// </summary>
    private string? FocusedName => (host.Scene.Input.Focused as Component)?.Owner.Name;

    private List<string?> Tabs(int count, KeyModifiers modifiers = KeyModifiers.None)
    {
        var names = new List<string?>();
        for (int i = 0; i < count; i++)
        {
            host.KeyPress(Key.Tab, modifiers);
            names.Add(FocusedName);
        }
        return names;
    }

    /// <summary>
    /// Five rows, of which three can take the focus: "off" is inactive and "b" is not interactable.
    /// The tests rely on the resulting order a, field, c.
    /// </summary>
    private UIObject Screen()
    {
        var root = host.Scene.CreateObject("screen");
        root.Rect.Stretch();
        AddButton(root, "a", 0);
        AddButton(root, "off", 50).Owner.SetActive(false);
        AddButton(root, "b", 100).Interactable = false;
        var field = root.CreateChild("field");
        field.Rect.SetPreset(LayoutPreset.TopWide, height: 40, offset: new Vector2(0, -150));
        field.AddComponent<InputField>();
        AddButton(root, "c", 200);
        host.Step();
        return root;
    }

    [Fact]
    public void Tab_goes_through_shown_interactable_controls_in_order_and_wraps()
    {
        Screen();

        // With no focus yet, the first Tab lands on a. The fourth wraps back to a, and from there
        // Shift+Tab wraps the other way to c.
        Assert.Equal(["a", "field", "c", "a"], Tabs(4));
        Assert.Equal(["c", "field", "a"], Tabs(3, KeyModifiers.Shift));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_click_the_focused_button(Key key)
    {
        Screen();
        Tabs(1);

        host.KeyPress(key);

        Assert.Equal(["a"], clicks);
        // The button uses the key up, so code that asks for it later does not act on the same
        // press.
        Assert.False(host.Scene.Input.WasPressed(key));
    }

    [Fact]
    public void A_focused_button_lets_other_keys_through()
    {
        var probe = new KeyProbe(Key.Escape);
        Screen().AddComponent(probe);
        Tabs(1);

        // The counterpart of the Enter case: the button has no use for Escape, so the probe must
        // still see it once.
        host.KeyPress(Key.Escape);

        Assert.Equal(1, probe.Seen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_field_reached_by_tab_takes_typing_and_tab_leaves_it()
    {
        var field = Screen().GetComponentInChildren<InputField>()!;
        // The second Tab reaches the field, and typing works from there without a pointer press.
        Tabs(2);
        host.Type("xy");
        Assert.Equal("xy", field.Text);

        host.KeyPress(Key.Tab);

        Assert.Equal("c", FocusedName);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_ring_shows_after_tab_and_goes_with_a_pointer_press()
    {
        Screen();
        Assert.Equal(0, Rings());

        Tabs(1);
        Assert.Equal(1, Rings());

        host.Click(new Vector2(10, 10));
        Assert.Equal(0, Rings());
    }

    [Fact]
    public void A_shown_scope_keeps_tab_inside_and_keys_from_controls_behind_it()
    {
        var screen = Screen();
        Tabs(1);
        var dialog = host.Scene.CreateObject("dialog");
        dialog.Rect.Stretch();
        dialog.AddComponent<FocusScope>();
        AddButton(dialog, "stay", 300);
        AddButton(dialog, "leave", 350);
        host.Step();

        // Button a had the focus when the dialog appeared. Enter must not click it from behind the
        // scope.
        host.KeyPress(Key.Enter);
        Assert.Empty(clicks);

        Assert.Equal(["stay", "leave", "stay"], Tabs(3));

        dialog.SetActive(false);
        host.Step();
        // After the dialog closes, Tab starts again at the first control; had a got its focus
        // back, this press would have moved on to the field.
        Assert.Equal("a", Tabs(1)[0]);
        _ = screen;
    }

    /// <summary>
    /// Looks for outlines in the ring's colour in the last rendered frame, so a frame must have
    /// been drawn since the change under test.
    /// </summary>
    private int Rings() => host.Renderer.LastFrame.Count(c => c.Kind == DrawCommandKind.RectOutline && c.Color == FocusRing.Color);

    private sealed class KeyProbe(Key key) : Component
    {
        public int Seen { get; private set; }

        /// <summary>
        /// Counts frames in which the key still reads as pressed, so a key that a control has used
        /// up is not counted.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Scene!.Input.WasPressed(key))
                Seen++;
        }
    }
}
