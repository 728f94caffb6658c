/*
 * Loads the catalogue server, run as a separate process, with 200 simultaneous downloads of one
 * document and checks that its peak resident memory stays under a limit. The test writes a
 * generated document into a temporary folder, starts the server on it, and learns the address from
 * the server's output. It then runs one Fetch per client, and reads the peak from /proc only after
 * they have all finished. Status and length are checked as well, so a low peak can't come from
 * failed or cut-off responses.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace QalVindr.EndToEnd;

/// <summary>serve-catalogue as a public server: many clients at once on a large document, in a real process.</summary>
public sealed partial class ServeCatalogueLoadTests : IDisposable
{
    /// <summary>
    /// Also sets the connection limit in the handler, so that no request has to queue on the client
    /// side for a free connection.
    /// </summary>
    private const int Clients = 200;
    /// <summary>
    /// 419,430,400 bytes; the peak must be strictly below it.
    /// </summary>
    private const long PeakLimitBytes = 400L * 1024 * 1024;
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-load-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>A catalogue document of about <paramref name="megabytes"/> MB whose pictures name the server.</summary>
    internal static string LargeDocument(int megabytes)
    {
        // The tail appended after the loop closes the brackets opened here, so the two must be
        // changed together.
        var text = new StringBuilder("{\"categories\":[{\"id\":\"1\",\"name\":\"Load\",\"disciplines\":[{\"id\":\"d\",\"name\":\"D\",\"questions\":[");
        // Length is checked before each question, so the result is never shorter than asked: 21
        // gives at least 21,000,000 characters, and as all are ASCII, as many bytes in the file.
        for (int i = 0; text.Length < megabytes * 1_000_000; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{{\"id\":\"{i}\",\"title\":\"Question {i}\",\"components\":[{{\"id\":\"t\",\"type\":\"text\",\"textProprieties\":{{\"text\":\"");
            // Text that packs about as well as real prose: words drawn from the question's number.
            for (int w = 0; w < 40; w++)
                text.Append(CultureInfo.InvariantCulture, $"w{(i * 7919 + w * 104729) % 100003} ");
            // Doubled braces are escapes in an interpolated string, so the document holds a
            // literal {server} in each picture's address.
            text.Append(CultureInfo.InvariantCulture, $"\"}}}},{{\"id\":\"p\",\"type\":\"image\",\"imageProprieties\":{{\"url\":\"{{server}}/pictures/{i}.png\"}}}}]}}");
        }
        return text.Append("]}]}]}").ToString();
    }

    [GeneratedRegex(@" at (http://\S+/questions-v1\.json) ")]
    private static partial Regex ServingAt();

    [Fact]
    public async Task Two_hundred_clients_at_once_on_a_21_MB_document_keep_the_server_under_400_MB()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("The peak memory is read from /proc.");
        File.WriteAllText(Path.Combine(temp, "questions-v1.json"), LargeDocument(21));
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // output below.
        using var server = AppProcess.Start(new Dictionary<string, string?>(), "serve-catalogue", "--dir", temp, "--urls", "http://127.0.0.1:0");
        Assert.True(server.WaitForOutput("Serving ", TimeSpan.FromSeconds(60)), "the server did not start:\n" + server.Stdout + server.Stderr);
        var url = ServingAt().Match(server.Stdout).Groups[1].Value;
        // With decompression off, the handler adds no Accept-Encoding of its own and Fetch counts
        // the bytes as sent, packed or not.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, AutomaticDecompression = DecompressionMethods.None };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(120) };
        // The client's timeout stops counting once headers arrive, as Fetch asks for headers only;
        // this token also bounds the reading of the bodies.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        deadline.CancelAfter(TimeSpan.FromMinutes(4));

        // A quarter of the clients take packed forms, and one in seven reads slowly, as clients on a poor line do.
        var results = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Fetch(client, url, i % 4 == 0 ? (i % 8 == 0 ? "br" : "gzip") : null, slow: i % 7 == 0, deadline.Token)));

        // Read while the server still runs, since its /proc entry goes away with the process.
        var peak = PeakResidentBytes(server.Id);
        Assert.All(results, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Only clients that asked for no packing can be held to the document's full size.
        Assert.All(results.Where(r => r.Coding == null), r => Assert.True(r.Bytes > 20_000_000, $"only {r.Bytes} bytes"));
        Assert.True(peak < PeakLimitBytes, $"The server's peak memory was {peak / (1024 * 1024)} MB.");
    }

    private static async Task<(HttpStatusCode Status, string? Coding, long Bytes)> Fetch(HttpClient client, string url, string? coding, bool slow, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (coding != null)
            request.Headers.TryAddWithoutValidation("Accept-Encoding", coding);
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
        await using var body = await response.Content.ReadAsStreamAsync(cancel);
        var buffer = new byte[64 * 1024];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel)) > 0)
        {
            total += read;
            // A pause after each read of at most 64 KB stretches a 21 MB body over 320 reads or
            // more, at least 1.6 seconds.
            if (slow)
                await Task.Delay(5, cancel);
        }
        return (response.StatusCode, coding, total);
    }

    /// <summary>The most memory the process has held resident so far (VmHWM).</summary>
    internal static long PeakResidentBytes(int pid)
    {
        var line = File.ReadAllLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        // The line gives a number in kB, so 409600 becomes 419,430,400 bytes.
        return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
