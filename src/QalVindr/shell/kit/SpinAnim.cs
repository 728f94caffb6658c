namespace QalVindr.shell.kit;

/// <summary>Turns its object steadily about its centre while shown, as a waiting indicator.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class SpinAnim : Component
{
    /// <summary>Full turns a second.</summary>
    public float loopsPerSecond = 1;

    /// <summary>The direction as seen on screen.</summary>
    public bool clockwise = true;

    /// <summary>Degrees a second, fixed when the object is shown.</summary>
    public float angle;

    /// <summary>+1 for clockwise, -1 otherwise, fixed when the object is shown.</summary>
    public float cwmod;

    protected override void OnShown()
    {
        angle = loopsPerSecond * 360;
        cwmod = clockwise ? 1 : -1;
    }

    protected override void OnFixedStep()
    {
        // Rotation counts counter-clockwise, so a clockwise turn subtracts; kept within one turn so long runs
        // keep their precision.
        var turned = Rect.Rotation - cwmod * angle * Time.FixedDeltaTime;
        Rect.Rotation = turned % 360;
    }
}
