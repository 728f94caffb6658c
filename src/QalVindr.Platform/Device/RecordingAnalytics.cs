namespace QalVindr.Platform.Device;

/// <summary>An analytics service that sends nothing anywhere: it keeps the events in memory.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(string Name, IReadOnlyDictionary<string, string> Attributes)> events = [];

    /// <summary>The recorded events, oldest first.</summary>
    public List<(string Name, IReadOnlyDictionary<string, string> Attributes)> Events
    {
        get
        {
            lock (events)
                return [.. events];
        }
    }

    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes)
    {
        var copy = new Dictionary<string, string>(attributes ?? new Dictionary<string, string>());
        lock (events)
            events.Add((name, copy));
    }
}
