namespace QalVindr.Platform.Desktop;

/// <summary>
/// Matches one button's raw presses and releases with what Raylib reported in the same frame. The window's
/// events are polled before the raw ones are read, so a raw event is seen in the same frame as Raylib's or one
/// frame earlier, never later. What Raylib reports is used as is; raw presses and releases it did not report
/// carry over one frame, and a press with a release that Raylib never saw (both arrived within one of its
/// polls) becomes a tap.
/// </summary>
internal sealed class QuickClickRecovery
{
    // Two taps in one frame still count as two; more than that is a stuck count, not a user.
    private const int MaxTapsPerFrame = 2;

    private int carriedPresses;
    private int carriedReleases;

    /// <summary>Returns how many taps (a press then a release) to add for this frame.</summary>
    /// <param name="newPresses">Raw presses since the last frame.</param>
    /// <param name="newReleases">Raw releases since the last frame.</param>
    /// <param name="pressed">Raylib reported a press this frame.</param>
    /// <param name="released">Raylib reported a release this frame.</param>
    /// <param name="down">Raylib sees the button held.</param>
    /// <param name="canRecover">
    /// The pointer is over the focused window. A frame that cannot recover taps (the window's own events about
    /// the pointer entering and the focus may come a poll after the raw ones) still carries the new counts over.
    /// </param>
    public int Reconcile(int newPresses, int newReleases, bool pressed, bool released, bool down, bool canRecover)
    {
        var presses = Math.Max(0, carriedPresses + newPresses - (pressed ? 1 : 0));
        var releases = Math.Max(0, carriedReleases + newReleases - (released ? 1 : 0));
        var taps = 0;
        if (canRecover && !pressed && !released && !down)
        {
            taps = Math.Min(Math.Min(presses, releases), MaxTapsPerFrame);
            presses -= taps;
            releases -= taps;
        }
        carriedPresses = Math.Min(presses, newPresses);
        carriedReleases = Math.Min(releases, newReleases);
        return taps;
    }
}
