/*
 * Checks Button's click listeners, the conditions under which it ignores clicks, its cloning and
 * the colours it gives its target panel. NewButton puts a panel and a button on one scene object,
 * and the tests then drive it through the headless host's pointer or by calling Click directly.
 * The test framework creates a new instance of the class for each test, so each starts with its
 * own host and scene.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class ButtonTests
{
    private readonly HeadlessHost host = new(TestCanvas.Size);

    /// <summary>
    /// No target is set here, yet the colour tests expect this panel to change, so they rely on the
    /// button using the panel on its own object by default.
    /// </summary>
    private (UIObject Object, Button Button, Panel Panel) NewButton()
    {
        var o = host.Scene.CreateObject("button");
        o.Rect.SizeDelta = new Vector2(200, 60);
        var panel = o.AddComponent<Panel>();
        var button = o.AddComponent<Button>();
        return (o, button, panel);
    }

    [Fact]
    public void Listeners_are_removed_one_registration_at_a_time()
    {
        var (o, button, _) = NewButton();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        // Registering a twice makes it run twice per click. The first removal takes away the later
        // registration, since the next click gives a,b and not b,a. The next removal leaves just
        // b, and removing a once more does nothing.
        button.AddClickListener(a);
        button.AddClickListener(b);
        button.AddClickListener(a);

        host.Click(o);
        button.RemoveClickListener(a);
        host.Click(o);
        button.RemoveClickListener(a);
        button.RemoveClickListener(a);
        host.Click(o);

        // The six calls are cut into groups of 3, 2 and 1, one group per click.
        Assert.Equal("a,b,a|b,a|b", string.Join("|", Split(calls, 3, 2, 1)));
    }

    /// <summary>
    /// Cuts the flat call log into consecutive groups of the given sizes and joins each with
    /// commas; a group comes out short when too few calls were logged.
    /// </summary>
    private static IEnumerable<string> Split(List<string> calls, params int[] sizes)
    {
        int at = 0;
        foreach (var n in sizes)
        {
            yield return string.Join(",", calls.Skip(at).Take(n));
            at += n;
        }
    }

    [Fact]
    public void A_listener_that_removes_itself_still_lets_the_others_of_that_click_run()
    {
        var (_, button, _) = NewButton();
        var calls = new List<string>();
        // The variable must exist before the lambda that refers to itself. The lambda captures the
        // variable, not its value, so by the time of the click it holds the finished listener.
        Action? self = null;
        self = () => { calls.Add("self"); button.RemoveClickListener(self!); };
        button.AddClickListener(self);
        button.AddClickListener(() => calls.Add("other"));

        button.Click();
        button.Click();

        // The first click gives self and other, the second just other. Removing an entry during
        // the loop must neither skip the next listener nor throw.
        Assert.Equal(["self", "other", "other"], calls);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled component")]
    [InlineData("inactive object")]
    public void Clicks_are_ignored_when_the_button_cannot_be_used(string how)
    {
        var (o, button, _) = NewButton();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "disabled component": button.Enabled = false; break;
            case "inactive object": o.SetActive(false); break;
        }

        // Both routes are tried, because a pointer click passes through input handling while Click
        // is called straight on the component; neither may reach the listener.
        host.Click(o);
        button.Click();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        var (o, button, _) = NewButton();
        int clicks = 0;
        button.AddClickListener(() => clicks++);

        // The press lands on the button, but the release point must lie outside it for the case to
        // mean anything. Enlarging or moving the button over (5, 5) would turn this into a real
        // click.
        host.Press(o);
        host.Release(new Vector2(5, 5));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clone_does_not_carry_listeners_but_keeps_its_colours_and_target()
    {
        var (o, button, _) = NewButton();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        button.NormalColor = new Rgba(1, 2, 3);

        var copy = o.Clone();
        var copied = copy.GetComponent<Button>()!;
        // The copy gets a frame before it is clicked, so the colour check sees it after it has run
        // in the scene.
        host.Step();
        copied.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(0, copied.ClickListenerCount);
        Assert.Equal(new Rgba(1, 2, 3), copy.GetComponent<Panel>()!.Color);
        // Clicking the original shows that cloning left its listener in place.
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clone_colours_the_copy_of_its_target_not_the_original()
    {
        var (o, button, _) = NewButton();
        var child = new UIObject("background");
        child.SetParent(o);
        var target = child.AddComponent<Panel>();
        button.TargetPanel = target;
        button.NormalColor = new Rgba(10, 10, 10);

        var copy = o.Clone();
        var copied = copy.GetComponent<Button>()!;
        // Disabling the copy recolours its target at once. If the copy still pointed at the
        // original's panel, that panel would change and lose its 10, 10, 10.
        copied.Interactable = false;

        Assert.Same(copy.FindChild("background")!.GetComponent<Panel>(), copied.TargetPanel);
        Assert.Equal(copied.DisabledColor, copied.TargetPanel!.Color);
        Assert.Equal(new Rgba(10, 10, 10), target.Color);
    }

    [Fact]
    public void Target_shows_hover_pressed_and_disabled_colours()
    {
        var (o, button, panel) = NewButton();
        // The channels of each colour are equal, so the red byte alone identifies the state.
        button.NormalColor = new Rgba(1, 1, 1);
        button.HoverColor = new Rgba(2, 2, 2);
        button.PressedColor = new Rgba(3, 3, 3);
        button.DisabledColor = new Rgba(4, 4, 4);
        var seen = new List<byte> { panel.Color.R };

        host.MoveTo(o);
        seen.Add(panel.Color.R);
        host.Press(o);
        seen.Add(panel.Color.R);
        // Releasing over the button returns to the hover colour, not the normal one; moving away
        // then brings back 1. Turning Interactable off shows 4 without an explicit step.
        host.Release(o);
        seen.Add(panel.Color.R);
        host.MoveTo(new Vector2(5, 5));
        seen.Add(panel.Color.R);
        button.Interactable = false;
        seen.Add(panel.Color.R);

        Assert.Equal([1, 2, 3, 2, 1, 4], seen);
    }
}
