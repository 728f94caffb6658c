/*
 * Checks how a slider limits, rounds, reports and draws its value. NewSlider gives each test its
 * own scene, so no value or listener carries over from one to the next. Setting a value takes
 * effect at once and can be asserted directly, while pointer input and drawing happen only during
 * a scene step, so those tests queue or prepare first, step once and then look.
 */
using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class SliderTests
{
    // A 200 x 20 slider in the middle of the canvas: its track runs from x 125 to 325.
    private static (Scene Scene, Slider Slider) NewSlider()
    {
        var scene = new Scene(TestCanvas.Size);
        var o = scene.CreateObject("slider");
        o.Rect.SizeDelta = new Vector2(200, 20);
        return (scene, o.AddComponent<Slider>());
    }

    /// <summary>
    /// The normalized value follows the stored one: 12.5 in 10 to 20 is 2.5 / 10 = 0.25, and with
    /// whole numbers 3.6 is stored as 4 and reads 0.4, not 0.36.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 0.3f, 0.3f, 0.3f)]
    [InlineData(0, 1, false, 7, 1, 1)]
    [InlineData(0, 1, false, -2, 0, 0)]
    [InlineData(10, 20, false, 12.5f, 12.5f, 0.25f)]
    [InlineData(0, 10, true, 3.6f, 4, 0.4f)]
    public void The_value_stays_in_range(float min, float max, bool whole, float set, float value, float normalized)
    {
        var (_, slider) = NewSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(value, slider.Value, 0.0001f);
        Assert.Equal(normalized, slider.NormalizedValue, 0.0001f);
    }

    [Fact]
    public void Listeners_hear_each_change_once()
    {
        var (_, slider) = NewSlider();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        // Setting the same value again is silent, and so is the 0.7. The last step is heard as 1
        // because the default range ends there.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.7f);
        slider.NormalizedValue = 1;

        Assert.Equal([0.5f, 1f], heard);
    }

    [Fact]
    public void A_fill_object_ends_at_the_value()
    {
        var (_, slider) = NewSlider();
        var fill = new UIObject("fill");
        fill.SetParent(slider.Owner);
        // Stretched over its parent, the fill is as wide as its anchors allow: 0.25 of 200 is 50.
        fill.Rect.Stretch();
        slider.Fill = fill;

        slider.Value = 0.25f;

        Assert.Equal(new Vector2(0.25f, 1), fill.Rect.AnchorMax);
        Assert.Equal(50, fill.Rect.Width);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0.25f)]
    public void The_pointer_sets_the_value_only_when_interactable(bool interactable, float expected)
    {
        var (scene, slider) = NewSlider();
        slider.Interactable = interactable;

        // The press lands 50 units into the 200-unit track: (175 - 125) / 200 = 0.25.
        scene.Input.Enqueue(InputEvent.Down(new Vector2(175, 400)));
        scene.Input.Enqueue(InputEvent.Up(new Vector2(175, 400)));
        scene.Step(1 / 60f);

        Assert.Equal(expected, slider.Value, 0.0001f);
    }

    [Fact]
    public void Without_a_fill_object_it_draws_a_rounded_track_and_fill()
    {
        var (scene, slider) = NewSlider();
        slider.Value = 0.25f;
        var list = new DrawList();

        scene.Step(1 / 60f, list);

        var commands = list.Commands.ToArray();
        Assert.Equal(2, commands.Length);
        // The track comes first in the list and the fill after it. The radius of 10 is half the
        // height, which rounds the ends fully.
        Assert.Equal((new Vector2(200, 20), slider.BackgroundColor, 10f), (commands[0].Size, commands[0].Color, commands[0].CornerRadius));
        Assert.Equal((new Vector2(50, 20), slider.FillColor), (commands[1].Size, commands[1].Color));
    }
}
