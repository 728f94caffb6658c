using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace QalVindr.EndToEnd;

/// <summary>
/// Starts of the real app on its embedded demo catalogue, one data folder for all: how soon after the process
/// starts the scan screen is on screen (read from the app's frame trace), and the demo's revalidation.
/// </summary>
/// <remarks>Alone in its collection, so the other window tests do not share the machine while it is timed.</remarks>
[Collection(nameof(StartupTests))]
[CollectionDefinition(nameof(StartupTests), DisableParallelization = true)]
public sealed class StartupTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-startup-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static double? ScanScreenAt(string trace, long startedNs)
    {
        if (!File.Exists(trace))
            return null;
        foreach (var line in File.ReadAllLines(trace))
        {
            var parts = line.Split('\t');
            if (parts.Length >= 2 && parts[1].Split(',').Contains(Screens.Scan))
                return (long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) - startedNs) / 1e9;
        }
        return null;
    }

    // Polls gently: a busy wait would take a core from the app being timed.
    private static double WaitForScanScreen(AppProcess app, string trace, long startedNs)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            if (ScanScreenAt(trace, startedNs) is { } at)
                return at;
            Assert.True(DateTime.UtcNow < deadline, "The scan screen never came.\n" + app.Stdout + app.Stderr);
            Thread.Sleep(5);
        }
    }

    private static long MonotonicNs() => (long)((double)Stopwatch.GetTimestamp() * 1e9 / Stopwatch.Frequency);

    [Fact]
    public void The_scan_screen_is_on_screen_within_a_second_of_process_start_and_later_starts_revalidate_the_demo()
    {
        using var display = XDisplay.Acquire(privateServer: true);
        var data = Directory.CreateDirectory(Path.Combine(temp, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "config.json"), "{\"sawTutorial\":true}");
        // A port of this test's own, so that apps of other tests holding the usual one change nothing here.
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var seconds = new List<double>();
        for (int start = 0; start < 4; start++)
        {
            var trace = Path.Combine(temp, $"trace-{start}.tsv");
            var environment = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Name,
                ["QALVINDR_FRAME_TRACE"] = trace,
                ["QALVINDR_DEMO_PORT"] = port,
                ["DOTNET_EnableDiagnostics"] = "0",
                ["LANG"] = "en_US.UTF-8",
            };
            var started = MonotonicNs();
            using var app = AppProcess.Start(environment, "--data-dir", data, "--window", "450x800");
            seconds.Add(WaitForScanScreen(app, trace, started));
            app.Signal(AppProcess.SIGTERM);
            Assert.NotNull(app.WaitForExit(TimeSpan.FromSeconds(20)));
        }

        // The first start downloads the catalogue and brings the files into the page cache; the next three are
        // timed, and the quickest shows what the app itself costs on a machine that may be busy with other work.
        var timed = seconds.Skip(1).ToList();
        Assert.True(timed.Min() <= 1.0, "Process start to scan screen: " + string.Join(", ", seconds.Select(s => s.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s")));
        var loaded = File.ReadAllLines(Path.Combine(data, "qalvindr.log")).Where(l => l.Contains("Catalogue loaded: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, loaded.Count);
        Assert.EndsWith("(downloaded)", loaded[0]);
        Assert.All(loaded.Skip(1), l => Assert.EndsWith("(unchanged; the stored copy was read)", l));
        Assert.All(loaded, l => Assert.Contains("http://127.0.0.1:" + port + "/questions-v1.json", l));
    }
}
