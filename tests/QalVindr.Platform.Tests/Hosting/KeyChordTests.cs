/*
 * Sends a key press and its release through the scene's input queue in a single frame, and checks
 * which modifiers WasPressed then accepts.
 */
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Hosting;

/// <summary>A press keeps the modifiers it was made with, whatever the frame's later key events carry.</summary>
public class KeyChordTests
{
    /// <summary>
    /// Extra modifiers at the press don't hurt: Control with Shift still answers to Control.
    /// Control held only at the release doesn't count.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.Control, KeyModifiers.None, KeyModifiers.Control, true)]
    [InlineData(KeyModifiers.Control, KeyModifiers.Control, KeyModifiers.Control, true)]
    [InlineData(KeyModifiers.Control | KeyModifiers.Shift, KeyModifiers.None, KeyModifiers.Control, true)]
    [InlineData(KeyModifiers.None, KeyModifiers.Control, KeyModifiers.Control, false)]
    [InlineData(KeyModifiers.Shift, KeyModifiers.None, KeyModifiers.Control, false)]
    public void A_chord_within_one_frame_keeps_the_modifiers_of_its_press(KeyModifiers atPress, KeyModifiers atRelease, KeyModifiers asked, bool expected)
    {
        var scene = new Scene(TestCanvas.Size);
        var probe = new Probe(Key.F, asked);
        scene.CreateObject("probe").AddComponent(probe);
        // Both events are queued before the step, so one frame handles them together.
        scene.Input.Enqueue(InputEvent.KeyDown(Key.F, atPress));
        scene.Input.Enqueue(InputEvent.KeyUp(Key.F, atRelease));
        scene.Step(1 / 60f);

        Assert.Equal(expected, probe.Seen);
    }

    private sealed class Probe(Key key, KeyModifiers modifiers) : Component
    {
        public bool Seen { get; private set; }

        /// <summary>
        /// Accumulates with |= so that a later frame can't clear a press already seen.
        /// </summary>
        protected internal override void OnFrame() => Seen |= Scene!.Input.WasPressed(key, modifiers);
    }
}
