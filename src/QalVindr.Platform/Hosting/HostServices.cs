using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Hosting;

/// <summary>
/// The platform services a host hands to its scene: the log, analytics, permissions, the data folder, the
/// clipboard, opening addresses and quitting. Every service left unset is an inert one that touches nothing
/// outside the process: a recording log, analytics and address opener, granted permissions, an in-memory
/// clipboard and a temporary data folder. The desktop host sets the real ones.
/// </summary>
public sealed class HostServices : IDisposable
{
    public HostServices() => Lifetime = new AppLifetime(this);

    public Logger Log { get; init; } = new(new RecordingLogSink());

    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();

    public IPermissions Permissions { get; init; } = new DesktopPermissions();

    public DataFolder DataFolder { get; init; } = DataFolder.CreateTemporary();

    public IClipboard Clipboard { get; init; } = new InMemoryClipboard();

    public IAddressOpener AddressOpener { get; init; } = new RecordingAddressOpener();

    /// <summary>Quitting the app; the host that runs these services closes when it is raised.</summary>
    public AppLifetime Lifetime { get; }

    /// <summary>Ends the services' files: pending analytics and log lines are written, a temporary data folder is deleted.</summary>
    public void Dispose()
    {
        (Analytics as IDisposable)?.Dispose();
        (Log.Sink as IDisposable)?.Dispose();
        DataFolder.Dispose();
    }
}
