namespace QalVindr.Platform.Device;

/// <summary>Records named usage events with text attributes.</summary>
public interface IAnalytics
{
    /// <summary>Records one event; returns at once and never throws.</summary>
    void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes);
}
