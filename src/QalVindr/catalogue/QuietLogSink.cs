using QalVindr.Platform.Device;

namespace QalVindr.catalogue;

/// <summary>Drops log lines: the publishers' commands say what matters in their own output.</summary>
public sealed class QuietLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
    }
}
