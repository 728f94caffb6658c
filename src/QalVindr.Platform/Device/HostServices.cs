using QalVindr.Platform.Files;

namespace QalVindr.Platform.Device;

/// <summary>
/// The platform services a host hands to its scene: the log, analytics, permissions, the data folder, the
/// clipboard, opening addresses and quitting. A service left unset is missing, and reading it throws: the desktop
/// host refuses to start with one missing (<see cref="EnsureComplete"/>), while the headless host and a scene made
/// without a host fill the gaps with inert services (<see cref="InertServices"/>).
/// </summary>
public sealed class HostServices : IDisposable
{
    private Logger? log;
    private IAnalytics? analytics;
    private IPermissions? permissions;
    private DataFolder? dataFolder;
    private IClipboard? clipboard;
    private IAddressOpener? addressOpener;

    public HostServices() => Lifetime = new AppLifetime(this);

    public Logger Log { get => log ?? throw Missing("log"); init => log = value; }

    public IAnalytics Analytics { get => analytics ?? throw Missing("analytics"); init => analytics = value; }

    public IPermissions Permissions { get => permissions ?? throw Missing("permissions"); init => permissions = value; }

    public DataFolder DataFolder { get => dataFolder ?? throw Missing("data folder"); init => dataFolder = value; }

    public IClipboard Clipboard { get => clipboard ?? throw Missing("clipboard"); init => clipboard = value; }

    public IAddressOpener AddressOpener { get => addressOpener ?? throw Missing("address opener"); init => addressOpener = value; }

    /// <summary>Quitting the app; the host that runs these services closes when it is raised.</summary>
    public AppLifetime Lifetime { get; }

    /// <summary>The services that were not set, by their plain names ("log", "data folder").</summary>
    public IReadOnlyList<string> MissingServices
    {
        get
        {
            var missing = new List<string>();
            void Check(object? service, string name)
            {
                if (service == null)
                    missing.Add(name);
            }
            Check(log, "log");
            Check(analytics, "analytics");
            Check(permissions, "permissions");
            Check(dataFolder, "data folder");
            Check(clipboard, "clipboard");
            Check(addressOpener, "address opener");
            return missing;
        }
    }

    /// <summary>Throws, naming every missing service, unless all are set; a real host calls it before it starts.</summary>
    /// <param name="host">The host that is starting, for the message ("desktop host").</param>
    public void EnsureComplete(string host)
    {
        var missing = MissingServices;
        if (missing.Count > 0)
            throw new InvalidOperationException(
                $"The {host} cannot start: it was given no {string.Join(", no ", missing)} service. Set every platform service before starting it.");
    }

    /// <summary>Sets each missing service to a new one from its factory; the ones already set stay.</summary>
    internal void FillMissingFrom(Func<Logger> newLog, Func<IAnalytics> newAnalytics, Func<IPermissions> newPermissions,
        Func<DataFolder> newDataFolder, Func<IClipboard> newClipboard, Func<IAddressOpener> newAddressOpener)
    {
        log ??= newLog();
        analytics ??= newAnalytics();
        permissions ??= newPermissions();
        dataFolder ??= newDataFolder();
        clipboard ??= newClipboard();
        addressOpener ??= newAddressOpener();
    }

    /// <summary>Ends the services' files: pending analytics and log lines are written, a temporary data folder is deleted.</summary>
    public void Dispose()
    {
        (analytics as IDisposable)?.Dispose();
        (log?.Sink as IDisposable)?.Dispose();
        dataFolder?.Dispose();
    }

    private static InvalidOperationException Missing(string service) =>
        new($"This host was given no {service} service.");
}
