/*
 * Feeds QuickClickRecovery one frame at a time and checks how many taps Reconcile gives back. Each
 * row of the table is a short run of frames replayed in order on one instance, because a click
 * seen in one frame may only become a tap in the next. The last test puts the real queue in front:
 * Record fills it, Reconcile is given its counts, and Clear empties it before the next frame.
 */
using QalVindr.Platform.Desktop;

namespace QalVindr.Tests.desktop;

/// <summary>How raw presses and releases become taps beside what the window library reported.</summary>
public sealed class QuickClickRecoveryTests
{
    // One frame: raw presses, raw releases, Raylib's press, Raylib's release, held, can recover -> taps.
    public static TheoryData<string, (int, int, bool, bool, bool, bool, int)[]> Frames => new()
    {
        { "a click within one frame becomes one tap", [(1, 1, false, false, false, true, 1)] },
        { "two clicks within one frame become two taps", [(2, 2, false, false, false, true, 2)] },
        { "a stuck count gives at most two taps", [(7, 7, false, false, false, true, 2)] },
        { "a press the library saw is not repeated", [(1, 0, true, false, true, true, 0), (0, 1, false, true, false, true, 0)] },
        { "a click the library saw within one frame is not doubled", [(1, 1, true, true, false, true, 0), (0, 0, false, false, false, true, 0)] },
        { "a press without its release is no tap", [(1, 0, false, false, false, true, 0), (0, 0, false, false, false, true, 0)] },
        { "a click before the focus arrived is recovered one frame later", [(1, 1, false, false, false, false, 0), (0, 0, false, false, false, true, 1)] },
        { "a click carries over one frame only", [(1, 1, false, false, false, false, 0), (0, 0, false, false, false, false, 0), (0, 0, false, false, false, true, 0)] },
        { "no tap while the library sees the button held", [(1, 1, false, false, true, true, 0)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Raw_clicks_the_library_missed_become_taps(string behaviour, (int, int, bool, bool, bool, bool, int)[] frames)
    {
        // One instance serves the whole row, since the carry-over lives in it. In the focus row,
        // frame 0 has one press and one release but may not recover, so it gives 0; frame 1 has no
        // counts of its own and still gives 1.
        var recovery = new QuickClickRecovery();
        for (int f = 0; f < frames.Length; f++)
        {
            var (presses, releases, pressed, released, down, canRecover, taps) = frames[f];
            Assert.True(taps == recovery.Reconcile(presses, releases, pressed, released, down, canRecover), $"{behaviour}: frame {f}");
        }
    }

    [Fact]
    public void Ten_window_messages_clicks_between_frames_are_ten_taps()
    {
        var queue = new RawInputQueue();
        var recovery = new QuickClickRecovery();
        var taps = 0;
        for (int click = 0; click < 10; click++)
        {
            Win32InputMessages.Record(queue, Win32InputMessages.WM_LBUTTONDOWN, 0);
            Win32InputMessages.Record(queue, Win32InputMessages.WM_LBUTTONUP, 0);
            taps += recovery.Reconcile(queue.Presses(0), queue.Releases(0), false, false, false, canRecover: true);
            // Without this the quiet frame would be handed the same press and release a second
            // time.
            queue.Clear();
            // A frame with nothing new in it.
            taps += recovery.Reconcile(queue.Presses(0), queue.Releases(0), false, false, false, canRecover: true);
        }
        // The sum runs over twenty calls, so a quiet frame that gave a tap would push it past ten.
        Assert.Equal(10, taps);
    }
}
