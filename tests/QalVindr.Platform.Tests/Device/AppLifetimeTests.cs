using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

[Collection(GlobalServicesCollection.Name)]
public class AppLifetimeTests
{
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
        var previousAnalytics = Analytics.Service;
        var previousSink = Log.Sink;
        Action onQuit = () => order.Add("quit");
        Analytics.Service = new Flushing("analytics", order);
        Log.Sink = new Flushing("log", order);
        AppLifetime.QuitRequested += onQuit;
        try
        {
            AppLifetime.Quit();
        }
        finally
        {
            AppLifetime.QuitRequested -= onQuit;
            Analytics.Service = previousAnalytics;
            Log.Sink = previousSink;
        }

        Assert.Equal(["analytics", "log", "quit"], order);
        Assert.True(AppLifetime.IsQuitting);
    }
}
