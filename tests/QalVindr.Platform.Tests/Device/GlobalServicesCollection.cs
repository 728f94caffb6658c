namespace QalVindr.Platform.Tests.Device;

/// <summary>Tests that swap process-wide services (the log sink, analytics) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalServicesCollection
{
    public const string Name = "Global services";
}
