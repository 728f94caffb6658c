/*
 * Publishes a copy of the demo catalogue through a local nginx and runs the app against it twice,
 * first with the server up and then with it stopped. The port comes first, because it is written
 * both into the catalogue's picture addresses and into the nginx configuration. CheckHeaders tests
 * the server by plain HTTP before the app starts. Both app runs share one data folder, so the
 * second can show what the first one stored. The site block is taken from the README, so a change
 * there is tested here.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>
/// The app against its catalogue served by nginx with the README's own site block: the headers a publisher
/// relies on, then a real start that opens a question and shows its picture, then a start with nginx stopped
/// that shows the stored questions, says it is offline, and shows the picture it kept.
/// </summary>
public sealed partial class NginxCatalogueTests : IDisposable
{
    /// <summary>
    /// Holds the catalogue copy, the nginx configuration and logs, the app's data and the
    /// screenshots.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-nginx-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the first closing
    /// fence, so group 1 is the first nginx block without its fences. Without a match the group is
    /// empty, which the "listen 80;" check in StartNginx then reports.
    /// </summary>
    [GeneratedRegex(@"```nginx\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex NginxBlock();

    private static string ReadmeSiteBlock()
    {
        // Climbs from the test's output folder to the first folder that has both files; the
        // solution file keeps a README in some lower folder from being taken for the right one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "QalVindr.slnx")))
                return NginxBlock().Match(File.ReadAllText(readme)).Groups[1].Value;
        }
        throw new InvalidOperationException("README.md was not found above the test's folder.");
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a port, which can be read once the listener has
    /// started. The listener is closed on return, so that nginx can bind the same port.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>A copy of the demo catalogue with full picture addresses, as a publisher uploads it.</summary>
    private string Upload(string address)
    {
        var root = Path.Combine(temp, "catalogue");
        var demo = Path.Combine(AppContext.BaseDirectory, "samples", "catalogue");
        foreach (var file in Directory.GetFiles(demo, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy does not overwrite, so this method can run once per test folder.
            File.Copy(file, target);
        }
        var document = Path.Combine(root, "questions-v1.json");
        File.WriteAllText(document, File.ReadAllText(document).Replace("{server}", address, StringComparison.Ordinal));
        return root;
    }

    /// <summary>
    /// Writes the configuration, starts nginx and returns once the port accepts a connection. The
    /// caller owns the process and must stop it.
    /// </summary>
    private Process StartNginx(string nginx, int port, string root)
    {
        var site = ReadmeSiteBlock();
        // Replace leaves the text as it is when nothing matches, so without this check a reworded
        // README would have nginx try port 80 and fail with a less clear message.
        Assert.Contains("listen 80;", site, StringComparison.Ordinal);
        site = site.Replace("listen 80;", $"listen 127.0.0.1:{port};", StringComparison.Ordinal)
            .Replace("root /srv/qalvindr/catalogue;", $"root {root};", StringComparison.Ordinal);
        // One process in the foreground, with every file it writes in the test's folder.
        var config = Path.Combine(temp, "nginx.conf");
        // With two dollar signs, doubled braces insert a value and single braces stay as nginx's
        // own. As nginx neither detaches nor forks workers, the started process is the one that
        // serves, and ending it ends the service.
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            pid {{temp}}/nginx.pid;
            error_log {{temp}}/error.log;
            events { }
            http {
                access_log {{temp}}/access.log;
                client_body_temp_path {{temp}}/body;
                proxy_temp_path {{temp}}/proxy;
                fastcgi_temp_path {{temp}}/fastcgi;
                uwsgi_temp_path {{temp}}/uwsgi;
                scgi_temp_path {{temp}}/scgi;
            {{site}}
            }
            """);
        var start = new ProcessStartInfo(nginx) { RedirectStandardError = true, RedirectStandardOutput = true };
        // -e sets the error log for the time before the configuration has been read, so early
        // errors also land in the test's folder.
        foreach (var arg in new[] { "-p", temp, "-e", Path.Combine(temp, "error.log"), "-c", config })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // A refused connection is tried again every 100 ms while nginx lives and the 15
            // seconds last. If it has exited or the time is up, the filter is false and the second
            // catch reports the failure.
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return process;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
                Thread.Sleep(100);
            }
            catch (SocketException)
            {
                var log = File.Exists(Path.Combine(temp, "error.log")) ? File.ReadAllText(Path.Combine(temp, "error.log")) : "";
                // The process must end before its stderr is read, because ReadToEnd waits until
                // the stream is closed.
                Processes.Terminate(process, TimeSpan.FromSeconds(5));
                throw new InvalidOperationException("nginx did not start: " + process.StandardError.ReadToEnd() + log);
            }
        }
    }

    private static string NginxPath()
    {
        // /usr/sbin is often missing from an ordinary user's PATH, so it is tried before the tool
        // is reported as required.
        var found = Tools.Find("nginx") ?? (File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx" : null);
        return found ?? Tools.Require("nginx", "nginx");
    }

    [Fact]
    public void The_app_reads_its_catalogue_and_pictures_from_nginx_with_the_readmes_site_block()
    {
        var nginx = NginxPath();
        var xdotool = Tools.Require("xdotool", "xdotool");
        using var display = XDisplay.Acquire(privateServer: true);
        var port = FreePort();
        var address = $"http://127.0.0.1:{port}";
        var nginxProcess = StartNginx(nginx, port, Upload(address));
        var questions = DemoQuestion.FromBundledCatalogue();
        var first = questions[0];
        var dataDir = Path.Combine(temp, "data");
        try
        {
            CheckHeaders(address);
            using (var app = RunningApp.Start(display.Name, xdotool, dataDir, Path.Combine(temp, "shots"), "450x800", "--catalogue-url", address + "/questions-v1.json"))
            {
                app.WaitFor("the tutorial", m => m.IsShown(Tutorial) && m.Find(Tutorial + "/bHome") != null);
                app.Click(Tutorial + "/bHome");
                // The map that met the condition is kept, so the click goes to the place where the
                // code was seen.
                var scan = app.WaitFor("the scan screen with its tray", m => m.IsShown(Scan) && TrayCode(m, first) != null);
                app.ClickAt(TrayCode(scan, first)!);
                app.WaitFor($"question {first.Id} with its picture from nginx", m => m.IsShown(Question)
                    && m.Under(Question + "/scroll/content/").Any(o => o.Text == first.FirstText)
                    && m.Under(Question + "/scroll/content/").Any(o => o.Name.EndsWith("/imageContent", StringComparison.Ordinal) && o.Picture == true));
            }
            // The picture is stored under the file name from its address and must match the
            // published one byte for byte, so a re-encoded or cut copy fails.
            Assert.Equal(File.ReadAllBytes(Path.Combine(temp, "catalogue", "pictures", first.PictureFile)),
                File.ReadAllBytes(Path.Combine(dataDir, "imagesMarkers", first.PictureFile)));
            var requests = File.ReadAllText(Path.Combine(temp, "access.log"));
            Assert.Contains("\"GET /questions-v1.json HTTP/1.1\" 200", requests, StringComparison.Ordinal);
            Assert.Contains($"\"GET /pictures/{first.PictureFile} HTTP/1.1\" 200", requests, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failure too, so no server is left behind. After a success it also sets
            // the stage for the offline half below.
            Processes.Terminate(nginxProcess, TimeSpan.FromSeconds(5));
            nginxProcess.Dispose();
        }

        // The same address with nothing listening on it: the next start works from what the first one kept.
        var unseen = questions.First(q => q.PictureFile != first.PictureFile);
        using (var app = RunningApp.Start(display.Name, xdotool, dataDir, Path.Combine(temp, "shots"), "450x800", "--catalogue-url", address + "/questions-v1.json"))
        {
            // The tutorial is not awaited this time; the second start with the same data folder is
            // expected to reach the scan screen by itself.
            var scan = app.WaitFor("the scan screen with its tray and the offline notice", m => m.IsShown(Scan) && TrayCode(m, first) != null
                && m.Under("NoticeStrip/").Any(o => o.Text?.StartsWith("Offline: showing the questions as of ", StringComparison.Ordinal) == true));
            app.Screenshot("offline-scan");
            app.ClickAt(TrayCode(scan, first)!);
            app.WaitFor($"question {first.Id} with the picture kept from the first start", m => m.IsShown(Question)
                && m.Under(Question + "/scroll/content/").Any(o => o.Name.EndsWith("/imageContent", StringComparison.Ordinal) && o.Picture == true));
            app.Click(Question + "/footer/bScanner");
            // The map is taken anew after the return, because the earlier one describes the screen
            // before the question was opened.
            scan = app.WaitFor("the scan screen again", m => m.IsShown(Scan) && TrayCode(m, unseen) != null);
            app.ClickAt(TrayCode(scan, unseen)!);
            app.WaitFor($"question {unseen.Id} saying its picture is unavailable offline", m => m.IsShown(Question)
                && m.Under(Question + "/scroll/content/").Any(o => o.Text == "Picture unavailable (offline)"));
            app.Screenshot("offline-picture");
        }
    }

    private static void CheckHeaders(string address)
    {
        // With automatic decompression the handler would unpack the answer and drop its
        // Content-Encoding header, and the gzip check below could not see it.
        using var client = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
        using var document = client.GetAsync(address + "/questions-v1.json").Result;
        Assert.Equal(HttpStatusCode.OK, document.StatusCode);
        Assert.Equal("application/json", document.Content.Headers.ContentType?.MediaType);
        // A missing Cache-Control header gives null here, which fails the check just as false
        // does.
        Assert.True(document.Headers.CacheControl?.NoCache, "the document is not sent with Cache-Control: no-cache");
        var etag = document.Headers.ETag ?? throw new Xunit.Sdk.XunitException("the document has no ETag");

        using var again = new HttpRequestMessage(HttpMethod.Get, address + "/questions-v1.json");
        // Sending the server's own tag back asks whether the document has changed; 304 shows that
        // the app can check for news without loading it again.
        again.Headers.IfNoneMatch.Add(etag);
        using (var unchanged = client.Send(again))
            Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

        using var compressed = new HttpRequestMessage(HttpMethod.Get, address + "/questions-v1.json");
        compressed.Headers.AcceptEncoding.ParseAdd("gzip");
        using (var gzipped = client.Send(compressed))
            Assert.Contains("gzip", gzipped.Content.Headers.ContentEncoding);

        using var picture = client.GetAsync(address + "/pictures/parabola.png").Result;
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(picture.Headers.ETag);
        // A missing max-age compares as false and fails too; 365 days are 31,536,000 seconds.
        Assert.True(picture.Headers.CacheControl?.MaxAge >= TimeSpan.FromDays(365), "pictures are not cached for long");
    }

    /// <summary>
    /// The slash before the name and the match at the end keep slots apart: slot 1 finds
    /// "/demoCode1" but not "/demoCode11". Null means that the code is not on the map yet, which
    /// the waits above use as their condition.
    /// </summary>
    private static ScreenObject? TrayCode(ScreenMap m, DemoQuestion q) =>
        m.Under(Scan + "/demoTray/").FirstOrDefault(o => o.Kind == "button" && o.Name.EndsWith($"/demoCode{q.TraySlot}", StringComparison.Ordinal));
}
