namespace QalVindr.Platform.Device;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console, a file, a test's recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// A log with information, warning and error levels, writing to one sink. The host hands it out. Every message is
/// made one line here (<see cref="LogText.Escape"/>), so text from outside can never start a line of its own,
/// whichever caller logs it.
/// </summary>
public sealed class Logger(ILogSink sink)
{
    /// <summary>A log to standard error, for code that runs before any host exists (the command line).</summary>
    public static Logger Console { get; } = new(new ConsoleLogSink());

    public ILogSink Sink { get; } = sink;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with the exception's type, message and stack trace.</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    private void Write(LogLevel level, string message)
    {
        try
        {
            Sink.Write(level, LogText.Escape(message));
        }
        catch (Exception)
        {
            // A failing sink must never take the caller down with it.
        }
    }
}

/// <summary>Writes log lines to standard error, prefixed with the level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        System.Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}
