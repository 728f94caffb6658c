using QalVindr.Platform.Device;

namespace QalVindr.Tests.shell;

/// <summary>Passes every event on to another analytics service, or throws as a service gone offline does while <see cref="Offline"/> is set.</summary>
public sealed class SwitchableAnalytics(IAnalytics inner) : IAnalytics
{
    public bool Offline { get; set; }

    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes)
    {
        if (Offline)
            throw new IOException("analytics offline");
        inner.RecordCustomEvent(name, attributes);
    }
}
