namespace QalVindr.Platform.Device;

/// <summary>Keeps every log line in memory, for a host without a console or a file (tests). Safe from any thread.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (lines)
            lines.Add((level, message));
    }

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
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
}
