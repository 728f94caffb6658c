/*
 * Collects log lines under a lock, so a test can read them while other threads still write, and
 * takes the place of the static Log.Sink until it is disposed.
 */
using QalVindr.Platform.Device;

namespace QalVindr.Tests.shell;

/// <summary>Keeps every log line; installs itself as the log sink until disposed.</summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly ILogSink previous;

    /// <summary>
    /// The sink in place is saved before it is replaced, so nested recorders must be disposed in
    /// reverse order.
    /// </summary>
    public RecordingLogSink()
    {
        previous = Log.Sink;
        Log.Sink = this;
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
            lines.Add((level, message));
    }

    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            // Hands out a copy, which later writes do not change.
            lock (lines)
                return [.. lines];
        }
    }

    public List<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public void Clear()
    {
        lock (lines)
            lines.Clear();
    }

    public void Dispose() => Log.Sink = previous;
}
