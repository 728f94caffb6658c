namespace QalVindr.Platform.Device;

/// <summary>
/// Lets one progress through to the log per tenth it reaches, so a progress reported every frame or every poll
/// writes about eleven lines in all rather than one each time. One instance per download or countdown.
/// </summary>
public sealed class ProgressLogSteps
{
    private int lastStep = -1;

    /// <summary>
    /// True when <paramref name="fraction"/> (0 to 1; others are clamped, NaN counts as 0) has reached a tenth
    /// that was not logged yet; that tenth then counts as logged. A progress that falls back logs nothing.
    /// </summary>
    public bool ShouldLog(float fraction)
    {
        var clamped = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        var step = (int)MathF.Floor(clamped * 10f);
        if (step <= lastStep)
            return false;
        lastStep = step;
        return true;
    }
}
