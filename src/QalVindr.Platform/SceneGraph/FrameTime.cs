namespace QalVindr.Platform.SceneGraph;

/// <summary>The scene's clock: the duration of the current frame, the fixed step and the counts.</summary>
/// <remarks>The host advances it once per frame; the headless host steps it by hand.</remarks>
public sealed class FrameTime
{
    /// <summary>The fixed step's duration in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The duration of the current frame in seconds (inside a fixed step: the fixed step's).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The duration of the current frame in seconds, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Seconds since the scene started, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>The number of frames begun so far; the first frame has count 0.</summary>
    public long FrameCount { get; internal set; } = -1;

    /// <summary>True while fixed steps are being delivered.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}
