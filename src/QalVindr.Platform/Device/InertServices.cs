using QalVindr.Platform.Files;

namespace QalVindr.Platform.Device;

/// <summary>
/// Services that touch nothing outside the process, for the headless host and for a scene made without a host
/// (tests and tools): a recording log, analytics and address opener, granted permissions, an in-memory clipboard and
/// a temporary data folder. The desktop host never takes them; it refuses to start with a service missing.
/// </summary>
public static class InertServices
{
    /// <summary>
    /// <paramref name="given"/> with every service it lacks set to an inert one, or all-inert services when it is null.
    /// </summary>
    public static HostServices Complete(HostServices? given)
    {
        var services = given ?? new HostServices();
        services.FillMissingFrom(
            () => new Logger(new RecordingLogSink()),
            () => new RecordingAnalytics(),
            () => new DesktopPermissions(),
            DataFolder.CreateTemporary,
            () => new InMemoryClipboard(),
            () => new RecordingAddressOpener());
        return services;
    }
}
