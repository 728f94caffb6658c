using System.Net;
using System.Net.Sockets;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.shell.bus;
using QalVindr.shell.loading;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// The demo catalogue served inside the app: on its fixed port at every start, so that the next start of the
/// app in the same data folder revalidates its stored copy; on a free port when that one is taken.
/// </summary>
public sealed class EmbeddedDemoServerTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("qalvindr-demo-").FullName;
    private readonly RecordingLogSink sink = new();
    private readonly Logger log;

    public EmbeddedDemoServerTests() => log = new Logger(sink);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>A loopback port that was free a moment ago.</summary>
    private static int FreshPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>One start of the app's catalogue loading in the shared data folder; what it logged about the catalogue.</summary>
    private string StartApp(string url)
    {
        using var app = new AppHarness(prepareDataFolder: _ => dataDir);
        var done = false;
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, () => done = true);
        app.Manager.loadJSON(url);
        app.StepUntil(() => done);
        return string.Join("\n", app.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Catalogue loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_second_start_of_the_demo_is_answered_304_from_its_stored_copy()
    {
        var port = FreshPort();
        string first, second;
        using (var server = CatalogueServer.StartEmbedded(CatalogueServer.BundledDemoFolder, port, log))
        {
            Assert.Equal("http://127.0.0.1:" + port, server.Address);
            first = StartApp(server.DocumentUrl);
        }
        using (var server = CatalogueServer.StartEmbedded(CatalogueServer.BundledDemoFolder, port, log))
        {
            Assert.Equal("http://127.0.0.1:" + port, server.Address);
            second = StartApp(server.DocumentUrl);
        }

        Assert.EndsWith("(downloaded)", first);
        Assert.EndsWith("(unchanged; the stored copy was read)", second);
    }

    [Fact]
    public void A_taken_port_gives_way_to_a_free_one_and_the_demo_is_served_whole()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        using var server = CatalogueServer.StartEmbedded(CatalogueServer.BundledDemoFolder, port, log);

        Assert.Matches(@"^http://127\.0\.0\.1:[1-9]\d*$", server.Address);
        Assert.NotEqual("http://127.0.0.1:" + port, server.Address);
        Assert.Contains(sink.Lines, l => l.Message.Contains("port " + port + " is taken", StringComparison.Ordinal));
        Assert.EndsWith("(downloaded)", StartApp(server.DocumentUrl));
    }
}
