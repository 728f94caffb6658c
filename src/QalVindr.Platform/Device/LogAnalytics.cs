namespace QalVindr.Platform.Device;

/// <summary>An analytics service that only writes its events to the log; the default before the host sets one.</summary>
public sealed class LogAnalytics : IAnalytics
{
    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes) =>
        Log.Info($"Analytics event {Log.Quote(name)} ({string.Join(", ", (attributes ?? new Dictionary<string, string>()).Select(a => $"{Log.Quote(a.Key)}={Log.Quote(a.Value)}"))})");
}
