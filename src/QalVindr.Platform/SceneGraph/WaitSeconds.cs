namespace QalVindr.Platform.SceneGraph;

/// <summary>Yielded by a routine to resume on the first frame after <see cref="Seconds"/> have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to resume on the first frame in which <see cref="Condition"/> holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
