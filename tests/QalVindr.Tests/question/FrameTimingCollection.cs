namespace QalVindr.Tests.question;

/// <summary>Tests that time frames: they run with no other test of this process beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameTimingCollection
{
    public const string Name = "frame timing";
}
