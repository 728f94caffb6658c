/*
 * Drives a vertical scroll view with queued key and pointer events and checks the content's y,
 * which grows from 0 at the top to 600 at the end. Events take effect in the next Scene.Step, so a
 * test queues them, steps and then reads the result. Canvas y points up: the view reaches from 250
 * at the bottom to 550 at the top, so dragging the thumb to a smaller y scrolls towards the end.
 */
using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

/// <summary>A vertical view's keys, its draggable bar and its track, through the scene's input path.</summary>
public class ScrollViewKeysAndBarTests
{
    // The fixture's view is 300 high over a 900 high content, its right edge at x 325; the bar's thumb is
    // 100 long on a 300 long track, so 200 of travel cover the 600 the content can move.
    private static readonly float BarX = 325 - 5;

    private static void Press(ScrollViewFixture f, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        f.Scene.Input.Enqueue(InputEvent.KeyDown(key, modifiers));
        f.Scene.Input.Enqueue(InputEvent.KeyUp(key, modifiers));
        f.Scene.Step(ScrollViewFixture.Frame);
    }

    /// <summary>
    /// An arrow key moves 40 / 3, about 13.33, and a page is the view's height less that, 286.67.
    /// Results stay within 0 to 600: PageDown from 550 would reach 836.67 and stops at 600.
    /// </summary>
    [Theory]
    [InlineData(Key.Down, KeyModifiers.None, 0, 40f / 3)]
    [InlineData(Key.Up, KeyModifiers.None, 100, 100 - 40f / 3)]
    [InlineData(Key.PageDown, KeyModifiers.None, 0, 300 - 40f / 3)]
    [InlineData(Key.PageUp, KeyModifiers.None, 500, 500 - (300 - 40f / 3))]
    [InlineData(Key.Space, KeyModifiers.None, 0, 300 - 40f / 3)]
    [InlineData(Key.Space, KeyModifiers.Shift, 500, 500 - (300 - 40f / 3))]
    [InlineData(Key.End, KeyModifiers.None, 0, 600)]
    [InlineData(Key.Home, KeyModifiers.None, 450, 0)]
    [InlineData(Key.PageDown, KeyModifiers.None, 550, 600)]
    [InlineData(Key.Up, KeyModifiers.None, 5, 0)]
    [InlineData(Key.PageDown, KeyModifiers.Control, 0, 0)]
    public void Keys_scroll_within_the_content(Key key, KeyModifiers modifiers, float from, float expected)
    {
        var f = ScrollViewFixture.Vertical();
        f.Content.Rect.AnchoredPosition = new Vector2(0, from);

        Press(f, key, modifiers);

        Assert.Equal(expected, f.Position.Y, 0.01f);
    }

    [Fact]
    public void Keys_taken_by_a_focused_field_do_not_scroll()
    {
        var f = ScrollViewFixture.Vertical();
        var field = f.Content.CreateChild("field").AddComponent<InputField>();
        f.Scene.Input.SetFocus(field);

        // Both keys scroll when no field has the focus, as the theory above shows, so a position
        // of 0 means the field kept them.
        Press(f, Key.Space);
        Press(f, Key.End);

        Assert.Equal(0, f.Position.Y);
    }

    [Fact]
    public void A_shown_focus_scope_outside_the_view_keeps_its_keys()
    {
        var f = ScrollViewFixture.Vertical();
        f.Scene.CreateObject("dialog").AddComponent<FocusScope>();

        Press(f, Key.PageDown);

        Assert.Equal(0, f.Position.Y);
    }

    /// <summary>
    /// 600 of content over 200 of thumb travel is 3 per unit, so -50 gives 150; -400 would give
    /// 1200 and stops at 600.
    /// </summary>
    [Theory]
    [InlineData(-100, 300)]
    [InlineData(-50, 150)]
    [InlineData(-400, 600)]
    public void Dragging_the_thumb_moves_the_page_the_way_it_is_dragged(float drag, float expected)
    {
        var f = ScrollViewFixture.Vertical();
        // At the start the thumb covers y 450 to 550, so this is its middle.
        var thumb = new Vector2(BarX, 500);

        f.Scene.Input.Enqueue(InputEvent.Down(thumb));
        f.Scene.Step(ScrollViewFixture.Frame);
        for (int i = 1; i <= 5; i++)
        {
            f.Scene.Input.Enqueue(InputEvent.Move(thumb + new Vector2(0, drag * i / 5)));
            f.Scene.Step(ScrollViewFixture.Frame);
        }
        f.Scene.Input.Enqueue(InputEvent.Up(thumb + new Vector2(0, drag)));
        // The first frame handles the release; the rest let any motion end.
        f.Run(0.5f);

        Assert.Equal(expected, f.Position.Y, 0.5f);
    }

    [Fact]
    public void A_press_on_the_track_turns_a_page_towards_it()
    {
        var f = ScrollViewFixture.Vertical();

        // 280 is below the thumb, so the page turns down by the full 300, not by the 286.67 of a
        // page key.
        f.Scene.Input.Enqueue(InputEvent.Down(new Vector2(BarX, 280)));
        f.Scene.Input.Enqueue(InputEvent.Up(new Vector2(BarX, 280)));
        f.Run(0.5f);
        Assert.Equal(300, f.Position.Y, 0.5f);

        // At the end of the content the thumb covers 250 to 350, so 540 is above it and turns back
        // to 300.
        f.Content.Rect.AnchoredPosition = new Vector2(0, 600);
        f.Scene.Step(ScrollViewFixture.Frame);
        f.Scene.Input.Enqueue(InputEvent.Down(new Vector2(BarX, 540)));
        f.Scene.Input.Enqueue(InputEvent.Up(new Vector2(BarX, 540)));
        f.Run(0.5f);
        Assert.Equal(300, f.Position.Y, 0.5f);
    }

    [Fact]
    public void The_bar_strip_takes_no_hits_when_nothing_overflows()
    {
        var f = ScrollViewFixture.Vertical(height: 200);
        var button = f.Content.CreateChild("wide");
        button.Rect.Stretch();
        button.AddComponent<Panel>();
        var clicks = 0;
        button.AddComponent<Button>().AddClickListener(() => clicks++);
        f.Scene.Step(ScrollViewFixture.Frame);

        // The 200 high content covers y 350 to 550, so this point is over both the button and the
        // bar's strip.
        f.Scene.Input.Enqueue(InputEvent.Down(new Vector2(BarX, 400)));
        f.Scene.Input.Enqueue(InputEvent.Up(new Vector2(BarX, 400)));
        f.Scene.Step(ScrollViewFixture.Frame);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_to_a_control_below_the_view_scrolls_it_into_sight()
    {
        var f = ScrollViewFixture.Vertical();
        var below = f.Content.CreateChild("below");
        below.Rect.SetPreset(LayoutPreset.TopWide, height: 40, offset: new Vector2(0, -700));
        below.AddComponent<Button>();
        f.Scene.Step(ScrollViewFixture.Frame);

        // Press steps one frame, so both the focus change and the scroll must be done within it.
        Press(f, Key.Tab);

        Assert.Same(below.GetComponent<Button>(), f.Scene.Input.Focused);
        // Its bottom edge, 740 down the content, now meets the view's bottom edge, 300 down.
        Assert.Equal(440, f.Position.Y, 0.5f);
    }
}
