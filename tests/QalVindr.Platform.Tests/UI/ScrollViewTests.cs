/*
 * Checks how a scroll view moves its content when dragged, flung, wheeled or positioned from code,
 * and what it draws. ScrollViewFixture supplies the scene, queues the input and steps frames of
 * 1/60 s; the tests read back the content's position and the view's velocity. Within its limits,
 * vertical content moves from 0 up to its height minus 300, and the horizontal strip from 0 down
 * to -400.
 */
using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class ScrollViewTests
{
    // The content is 900 high in a 300 high view: it can move up by at most 600.
    [Theory]
    [InlineData(100, 100)]
    [InlineData(-100, 0)]
    [InlineData(800, 600)]
    public void A_clamped_view_stops_the_content_at_both_ends(float drag, float expected)
    {
        var f = ScrollViewFixture.Vertical();

        f.DragOnce(new Vector2(0, drag));

        Assert.Equal(new Vector2(0, expected), f.Position);
    }

    [Fact]
    public void An_elastic_view_resists_a_pull_past_the_edge_and_springs_back()
    {
        var f = ScrollViewFixture.Vertical(movement: MovementType.Elastic);
        f.Scene.Input.Enqueue(InputEvent.Down(ScrollViewFixture.Centre));
        f.Scene.Input.Enqueue(InputEvent.Move(ScrollViewFixture.Centre + new Vector2(0, -100)));
        f.Scene.Step(ScrollViewFixture.Frame);

        var pulled = f.Position.Y;
        Assert.InRange(pulled, -99f, -1f);

        f.Scene.Input.Enqueue(InputEvent.Up(ScrollViewFixture.Centre + new Vector2(0, -100)));
        f.Run(1);

        Assert.Equal(0, f.Position.Y, 0.5f);
        // The velocity must reach exactly zero, so a spring that merely fades out would fail.
        Assert.Equal(Vector2.Zero, f.View.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_release_inertia_keeps_the_content_moving_and_slowing(bool inertia)
    {
        // At 20000 high the fling ends far from the bottom edge, so no edge can upset the steady
        // slowing.
        var f = ScrollViewFixture.Vertical(height: 20000, movement: MovementType.Elastic);
        f.View.Inertia = inertia;

        f.Fling(new Vector2(0, 20), 6);
        var released = f.Position.Y;
        var speeds = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            f.Scene.Step(ScrollViewFixture.Frame);
            speeds.Add(f.View.Velocity.Y);
        }

        if (!inertia)
        {
            Assert.Equal(released, f.Position.Y);
            return;
        }
        Assert.True(f.Position.Y > released + 10);
        // The fling moved 20 a frame, 1200 a second, which leaves a wide margin over 100.
        Assert.True(speeds[0] > 100);
        for (int i = 1; i < speeds.Count; i++)
            Assert.True(speeds[i] < speeds[i - 1]);
        f.Run(8);
        Assert.Equal(Vector2.Zero, f.View.Velocity);
        var rest = f.Position;
        f.Run(0.5f);
        Assert.Equal(rest, f.Position);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("press")]
    public void Stopping_the_motion_zeroes_the_velocity_and_holds_the_content(string how)
    {
        var f = ScrollViewFixture.Vertical(height: 20000);
        f.Fling(new Vector2(0, 20), 6);
        // Without motion left after the fling, the checks below would pass for nothing.
        Assert.NotEqual(Vector2.Zero, f.View.Velocity);

        if (how == "stop")
            f.View.StopMovement();
        else
            f.Scene.Input.Enqueue(InputEvent.Down(ScrollViewFixture.Centre));
        // This step handles the queued press, so the position to hold is read after it. The press
        // is not released during the wait.
        f.Scene.Step(ScrollViewFixture.Frame);
        var held = f.Position;
        f.Run(0.5f);

        Assert.Equal(Vector2.Zero, f.View.Velocity);
        Assert.Equal(held, f.Position);
    }

    /// <summary>
    /// A step moves 40, and a negative one moves towards the end: -30 asks for 1200 and is clamped
    /// to 600. A positive step at the start leaves a clamped view at 0 and takes an unrestricted
    /// one to -40.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, -1, 40)]
    [InlineData(MovementType.Clamped, -3, 120)]
    [InlineData(MovementType.Clamped, -30, 600)]
    [InlineData(MovementType.Clamped, 1, 0)]
    [InlineData(MovementType.Unrestricted, 1, -40)]
    public void The_wheel_moves_the_content_by_steps(MovementType movement, float steps, float expected)
    {
        var f = ScrollViewFixture.Vertical(movement: movement);

        f.Wheel(steps);

        Assert.Equal(expected, f.Position.Y);
    }

    /// <summary>
    /// Here y is (1 - normalized) * 600, so 0.25 gives 450.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 600)]
    [InlineData(0.25f, 450)]
    public void The_vertical_normalized_position_counts_from_the_bottom(float normalized, float y)
    {
        var f = ScrollViewFixture.Vertical();

        f.View.VerticalNormalizedPosition = normalized;
        Assert.Equal(y, f.Position.Y, 0.01f);

        // Moving the content directly shows that the normalized position is read from where it is,
        // not from the value set above.
        f.Content.Rect.AnchoredPosition = Vector2.Zero;
        f.Content.Rect.AnchoredPosition = new Vector2(0, y);
        Assert.Equal(normalized, f.View.NormalizedPosition.Y, 0.001f);
    }

    /// <summary>
    /// The 600 wide strip in a 200 wide view can move left by 400, so -1000 stops at -400. The
    /// drag's 37 along y must have no effect.
    /// </summary>
    [Theory]
    [InlineData(-150, -150)]
    [InlineData(-1000, -400)]
    [InlineData(50, 0)]
    public void A_horizontal_strip_moves_only_along_x(float drag, float expected)
    {
        var f = ScrollViewFixture.Horizontal();

        f.DragOnce(new Vector2(drag, 37));

        Assert.Equal(new Vector2(expected, 0), f.Position);
        Assert.Equal(-(expected / 400), f.View.HorizontalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void The_wheel_moves_a_horizontal_strip()
    {
        var f = ScrollViewFixture.Horizontal();

        f.Wheel(-1);

        Assert.Equal(new Vector2(-40, 0), f.Position);
    }

    private sealed class Painter : Component
    {
        protected internal override void Draw(DrawContext context) =>
            context.List.Rect(Rect.WorldMatrix, Vector2.Zero, Vector2.One, Rgba.White);
    }

    /// <summary>
    /// The 900 high content overflows, and the bar's Rect comes after PopClip, so it is drawn
    /// outside the clip; 200 fits and gets no bar.
    /// </summary>
    [Theory]
    [InlineData(900, "PushClip,Rect,PopClip,Rect")]
    [InlineData(200, "PushClip,Rect,PopClip")]
    public void Children_draw_inside_the_viewport_clip_and_a_bar_shows_for_longer_content(float height, string expected)
    {
        var f = ScrollViewFixture.Vertical(height);
        f.Content.AddComponent<Painter>();
        var list = new DrawList();

        f.Scene.Step(ScrollViewFixture.Frame, list);

        var commands = list.Commands.ToArray();
        Assert.Equal(expected, string.Join(",", commands.Select(c => c.Kind)));
        var clip = commands[0];
        // The clip is given in the view's own space, around its centre, and its transform places
        // it on the canvas.
        Assert.Equal(new Vector2(-100, -150), clip.Min);
        Assert.Equal(new Vector2(200, 300), clip.Size);
        Assert.Equal(ScrollViewFixture.Centre, Vector2.Transform(Vector2.Zero, clip.Transform));
    }
}
