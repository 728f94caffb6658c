/*
 * Checks the order of shutdown: quitting flushes the analytics, then the log, and raises
 * QuitRequested after both, so a handler that closes the host runs once the two flushes have been
 * made.
 */
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public class AppLifetimeTests
{
    /// <summary>
    /// One fake serves as analytics and as log sink, and both instances add to one list, which
    /// therefore shows their relative order.
    /// </summary>
    private sealed class Flushing(string name, List<string> order) : IAnalytics, ILogSink, IFlushable
    {
        public void RecordCustomEvent(string eventName, IReadOnlyDictionary<string, string> attributes) { }

        public void Write(LogLevel level, string message) { }

        public void Flush() => order.Add(name);
    }

    [Fact]
    public void Quit_flushes_analytics_and_the_log_before_asking_the_host_to_close()
    {
        var order = new List<string>();
        var services = new HostServices { Analytics = new Flushing("analytics", order), Log = new Logger(new Flushing("log", order)) };
        services.Lifetime.QuitRequested += () => order.Add("quit");

        services.Lifetime.Quit();

        Assert.Equal(["analytics", "log", "quit"], order);
        Assert.True(services.Lifetime.IsQuitting);
    }
}
