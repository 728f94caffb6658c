/*
 * Keeps custom events as text in the order they were recorded, or throws on request to imitate a
 * failing service.
 */
using QalVindr.Platform.Device;

namespace QalVindr.Tests.shell;

/// <summary>Keeps every custom event as "name attribute=value,...".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// While true, recording throws an IOException and Events stays as it was.
    /// </summary>
    public bool Fail { get; set; }

    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes)
    {
        if (Fail)
            throw new IOException("analytics offline");
        Events.Add(name + " " + string.Join(",", attributes.Select(a => a.Key + "=" + a.Value)));
    }
}
