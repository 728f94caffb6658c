namespace QalVindr.Platform.Device;

/// <summary>An analytics service that only writes its events to the log; for a host that keeps no analytics file.</summary>
public sealed class LogAnalytics(Logger log) : IAnalytics
{
    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes) =>
        log.Info($"Analytics event {LogText.Quote(name)} ({string.Join(", ", (attributes ?? new Dictionary<string, string>()).Select(a => $"{LogText.Quote(a.Key)}={LogText.Quote(a.Value)}"))})");
}
