namespace QalVindr.Platform.Desktop;

/// <summary>The answer of <see cref="GraphicalDisplay.Check"/>.</summary>
/// <param name="Problem">Why no window can be opened, as the end of a sentence; null when one can.</param>
/// <param name="ScreenWidth">Width of the default screen in pixels; 0 when unknown.</param>
/// <param name="ScreenHeight">Height of the default screen in pixels; 0 when unknown.</param>
public sealed record DisplayCheck(string? Problem, int ScreenWidth, int ScreenHeight)
{
    public bool IsAvailable => Problem == null;

    /// <summary>A window size cut down, side by side, to the screen when its size is known.</summary>
    public (int Width, int Height) Fit(int width, int height) => (
        ScreenWidth > 0 ? Math.Min(width, ScreenWidth) : width,
        ScreenHeight > 0 ? Math.Min(height, ScreenHeight) : height);
}
