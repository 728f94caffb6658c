/*
 * Gives Win32InputMessages and MacInputEvents single system events and checks what reaches a
 * RawInputQueue. Buttons end up as press and release counts per button, keys as an ordered list of
 * events. Record's return value says whether the event was of a kind it handles, which is not the
 * same as something having been queued. Each test has a queue of its own, so no counts are left
 * from another.
 */
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Input;

namespace QalVindr.Tests.desktop;

/// <summary>The Windows window messages and macOS mouse events that feed the raw input queue.</summary>
public sealed class SystemInputEventsTests
{
    /// <summary>
    /// Windows sends the double-click message in place of the second press, so it has to count as a
    /// press or the second click of a quick pair would be lost.
    /// </summary>
    [Theory]
    [InlineData(Win32InputMessages.WM_LBUTTONDOWN, 0, true)]
    [InlineData(Win32InputMessages.WM_LBUTTONDBLCLK, 0, true)]
    [InlineData(Win32InputMessages.WM_LBUTTONUP, 0, false)]
    [InlineData(Win32InputMessages.WM_RBUTTONDOWN, 1, true)]
    [InlineData(Win32InputMessages.WM_RBUTTONDBLCLK, 1, true)]
    [InlineData(Win32InputMessages.WM_RBUTTONUP, 1, false)]
    [InlineData(Win32InputMessages.WM_MBUTTONDOWN, 2, true)]
    [InlineData(Win32InputMessages.WM_MBUTTONDBLCLK, 2, true)]
    [InlineData(Win32InputMessages.WM_MBUTTONUP, 2, false)]
    public void Window_button_messages_count_for_their_button(uint message, int button, bool down)
    {
        var queue = new RawInputQueue();
        Assert.True(Win32InputMessages.Record(queue, message, 0));
        // Goes through all buttons, so a message counted under a wrong or second button fails too.
        // For the right button's release, presses are 0 everywhere and releases are 1 for button 1
        // only.
        for (int b = 0; b < RawInputQueue.ButtonCount; b++)
        {
            Assert.Equal(b == button && down ? 1 : 0, queue.Presses(b));
            Assert.Equal(b == button && !down ? 1 : 0, queue.Releases(b));
        }
        Assert.Empty(queue.Keys);
    }

    [Theory]
    [InlineData(0x0200u)] // mouse move
    [InlineData(0x020au)] // wheel
    [InlineData(0x0102u)] // typed character
    [InlineData(0x000fu)] // paint
    public void Other_window_messages_are_left_alone(uint message)
    {
        var queue = new RawInputQueue();
        // The value 0x41 is the virtual key of A, so a message wrongly taken for a key press would
        // leave an entry in Keys.
        Assert.False(Win32InputMessages.Record(queue, message, 0x41));
        Assert.Equal(0, queue.Presses(0) + queue.Releases(0));
        Assert.Empty(queue.Keys);
    }

    [Fact]
    public void A_chord_within_one_frame_keeps_its_order_and_its_modifier()
    {
        var queue = new RawInputQueue();
        // The virtual key 0x11 is Control. A modifier is queued as Key.None with its flag, and the
        // F events carry no modifier, so a reader learns that Control was held only from the order
        // of the events.
        Win32InputMessages.Record(queue, Win32InputMessages.WM_KEYDOWN, 0x11);
        // Virtual keys of letters equal their capital ASCII codes, so 'F' stands for 0x46.
        Win32InputMessages.Record(queue, Win32InputMessages.WM_KEYDOWN, 'F');
        Win32InputMessages.Record(queue, Win32InputMessages.WM_KEYUP, 'F');
        Win32InputMessages.Record(queue, Win32InputMessages.WM_KEYUP, 0x11);
        // Alt chords arrive as system keys.
        Win32InputMessages.Record(queue, Win32InputMessages.WM_SYSKEYDOWN, 0x12);
        Win32InputMessages.Record(queue, Win32InputMessages.WM_SYSKEYUP, 0x12);
        Assert.Equal(
            [
                new RawKeyEvent(Key.None, KeyModifiers.Control, true),
                new RawKeyEvent(Key.F, KeyModifiers.None, true),
                new RawKeyEvent(Key.F, KeyModifiers.None, false),
                new RawKeyEvent(Key.None, KeyModifiers.Control, false),
                new RawKeyEvent(Key.None, KeyModifiers.Alt, true),
                new RawKeyEvent(Key.None, KeyModifiers.Alt, false),
            ],
            queue.Keys);
    }

    /// <summary>
    /// Letters and digits are tried at both ends of their ranges, A and Z, 0 and 9, where a wrong
    /// bound would show.
    /// </summary>
    [Theory]
    [InlineData(0x1bu, Key.Escape)]
    [InlineData(0x0du, Key.Enter)]
    [InlineData(0x08u, Key.Backspace)]
    [InlineData(0x2eu, Key.Delete)]
    [InlineData(0x25u, Key.Left)]
    [InlineData(0x28u, Key.Down)]
    [InlineData(0x21u, Key.PageUp)]
    [InlineData(0x22u, Key.PageDown)]
    [InlineData(0x7au, Key.F11)]
    [InlineData(0x7bu, Key.F12)]
    [InlineData(0xbbu, Key.Plus)]
    [InlineData(0x6du, Key.Minus)]
    [InlineData(0x41u, Key.A)]
    [InlineData(0x5au, Key.Z)]
    [InlineData(0x30u, Key.D0)]
    [InlineData(0x39u, Key.D9)]
    [InlineData(0x70u, Key.None)] // F1 means nothing to the scene
    public void Virtual_keys_map_to_the_scenes_keys(uint virtualKey, Key key)
    {
        Assert.Equal(key, Win32InputMessages.ToKey(virtualKey));
        // None of the keys in the table may also count as a modifier, or Record could queue it
        // with a flag.
        Assert.Equal(KeyModifiers.None, Win32InputMessages.ToModifier(virtualKey));
    }

    [Fact]
    public void Unknown_keys_are_not_queued()
    {
        var queue = new RawInputQueue();
        // True although nothing is queued: the message is a key message, but 0x70 maps to neither
        // a key nor a modifier. Control also maps to Key.None, yet is queued because it has a
        // modifier.
        Assert.True(Win32InputMessages.Record(queue, Win32InputMessages.WM_KEYDOWN, 0x70));
        Assert.Empty(queue.Keys);
    }

    [Theory]
    [InlineData(MacInputEvents.LeftMouseDown, 0L, 0, true)]
    [InlineData(MacInputEvents.LeftMouseUp, 0L, 0, false)]
    [InlineData(MacInputEvents.RightMouseDown, 1L, 1, true)]
    [InlineData(MacInputEvents.RightMouseUp, 1L, 1, false)]
    [InlineData(MacInputEvents.OtherMouseDown, 2L, 2, true)]
    [InlineData(MacInputEvents.OtherMouseUp, 2L, 2, false)]
    public void Mac_mouse_events_count_for_their_button(ulong type, long buttonNumber, int button, bool down)
    {
        var queue = new RawInputQueue();
        Assert.True(MacInputEvents.Record(queue, type, buttonNumber));
        Assert.Equal(down ? 1 : 0, queue.Presses(button));
        Assert.Equal(down ? 0 : 1, queue.Releases(button));
        // The mask has one bit for each event type, at the position of the type's number: type 1
        // is the bit of value 2. A type Record handles but the mask lacks would fail here.
        Assert.NotEqual(0UL, MacInputEvents.MouseButtonMask & (1UL << (int)type));
    }

    /// <summary>
    /// The side button has the same event type as the middle button, so its number, 3, is what must
    /// turn it away.
    /// </summary>
    [Theory]
    [InlineData(MacInputEvents.OtherMouseDown, 3L)] // a side button
    [InlineData(5UL, 0L)] // mouse moved
    [InlineData(10UL, 0L)] // key down
    public void Other_mac_events_are_left_alone(ulong type, long buttonNumber)
    {
        var queue = new RawInputQueue();
        Assert.False(MacInputEvents.Record(queue, type, buttonNumber));
        for (int b = 0; b < RawInputQueue.ButtonCount; b++)
            Assert.Equal(0, queue.Presses(b) + queue.Releases(b));
    }

    [Fact]
    public void Clearing_starts_the_next_frame_empty()
    {
        var queue = new RawInputQueue();
        // One button and one key go in, so that clearing only the counts or only the key list
        // would be noticed.
        queue.Button(0, true);
        queue.KeyEvent(Key.A, KeyModifiers.None, true);
        queue.Clear();
        Assert.Equal(0, queue.Presses(0));
        Assert.Empty(queue.Keys);
    }
}
