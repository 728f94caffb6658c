using System.CommandLine;
using System.Runtime.InteropServices;

namespace QalVindr.catalogue;

/// <summary>
/// "qalvindr serve-catalogue [--dir DIR] [--urls URL]": serves a catalogue folder until the process is stopped
/// (Ctrl+C or SIGTERM), for publishers checking a catalogue and for tests.
/// </summary>
public static class ServeCatalogueCommand
{
    public const string NAME = "serve-catalogue";
    public const string DEFAULT_URLS = "http://127.0.0.1:8080";

    /// <summary>The command definition, to be added to the root command.</summary>
    public static Command Create(TextWriter output, TextWriter error)
    {
        var dir = new Option<string>("--dir")
        {
            Description = "The catalogue folder: questions-v1.json and its pictures. Default: the bundled demo catalogue.",
            DefaultValueFactory = _ => CatalogueServer.BundledDemoFolder,
        };
        var urls = new Option<string>("--urls")
        {
            Description = "Where to listen, for example http://0.0.0.0:8080 (port 0 picks a free port).",
            DefaultValueFactory = _ => DEFAULT_URLS,
        };
        urls.Validators.Add(ValidateUrls);
        var command = new Command(NAME, "Serves a catalogue folder over HTTP: the document at /questions-v1.json and its pictures beside it.")
        {
            dir,
            urls,
        };
        command.SetAction((parse, cancel) =>
            Run(parse.GetValue(dir) ?? CatalogueServer.BundledDemoFolder, parse.GetValue(urls) ?? DEFAULT_URLS, output, error, cancel));
        return command;
    }

    /// <summary>
    /// Serves <paramref name="dir"/> until <paramref name="cancel"/> fires or the process gets Ctrl+C or SIGTERM;
    /// 0 on a clean stop, 1 when it cannot start.
    /// </summary>
    public static async Task<int> Run(string dir, string urls, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // The signals are taken here rather than left to the web host, whose own lifetime would stop listening
        // but never end this wait.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => StopOn(context, stop));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => StopOn(context, stop));
        using var server = new CatalogueServer();
        try
        {
            server.Start(dir, urls, embedded: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
        // An empty or wrong folder is served all the same (the document may be written there next), but said.
        if (!File.Exists(Path.Combine(dir, CatalogueServer.DOCUMENT_PATH.TrimStart('/'))))
            await error.WriteLineAsync("Warning: " + Path.GetFullPath(dir) + " holds no " + CatalogueServer.DOCUMENT_PATH.TrimStart('/') + "; the catalogue is not found until it is there.");
        await output.WriteLineAsync("Serving " + Path.GetFullPath(dir) + " at " + server.DocumentUrl + " (Ctrl+C stops).");
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        server.Stop();
        await output.WriteLineAsync("Stopped.");
        return 0;
    }

    // One or more addresses separated by ';', each http:// with a host (or * or + for every interface) and a port.
    private static void ValidateUrls(System.CommandLine.Parsing.OptionResult option)
    {
        var text = option.Tokens.Count > 0 ? option.Tokens[0].Value : DEFAULT_URLS;
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parsable = part.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal);
            if (!Uri.TryCreate(parsable, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || uri.Host.Length == 0 || uri.PathAndQuery is not ("/" or ""))
            {
                option.AddError($"'{part}' is not an address to listen on, such as http://127.0.0.1:8080 or http://0.0.0.0:8080.");
                return;
            }
        }
    }

    private static void StopOn(PosixSignalContext context, CancellationTokenSource stop)
    {
        context.Cancel = true;
        try
        {
            stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // A signal that arrives as the command ends has nothing left to stop.
        }
    }
}
