namespace QalVindr.Platform.Device;

/// <summary>Sends every log line to several sinks; one failing sink does not keep the line from the others.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink, IFlushable
{
    private readonly ILogSink[] sinks = [.. sinks];

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // Logging must never fail its caller.
            }
        }
    }

    public void Flush()
    {
        foreach (var sink in sinks)
            if (sink is IFlushable f)
                f.Flush();
    }
}
