/*
 * Builds the command line's catalogue checker and runs it. Create declares the options and hands
 * their parsed values to Check, which writes its report to the writer it is given. Check loads the
 * document, has CatalogueCheck examine it, adds findings from the picture downloads when asked,
 * then takes the printed lines, the totals and the exit status from that one result. A document
 * that could not be loaded becomes a result as well, so it follows the same path. The findings
 * must be complete before printing starts, because the totals are counted from that list.
 */
using System.CommandLine;
using QalVindr.Platform.Device;
using QalVindr.shell.commandline;

namespace QalVindr.catalogue;

/// <summary>
/// "qalvindr catalogue check FILE|URL [--fetch] [--host NAME] [--json]": reads a catalogue as the app does and
/// prints what the app would not show as written.
/// </summary>
/// <remarks>
/// Exit status: 0 without errors (warnings allowed), 1 with errors, 2 when the document cannot be read at all,
/// the same status as a usage error.
/// </remarks>
public static class CatalogueCommand
{
    public const string NAME = "catalogue";
    public const string CHECK = "check";

    /// <summary>The exit status of a document that cannot be read at all.</summary>
    public const int UNREADABLE = ExitCodes.UsageError;

    public static Command Create()
    {
        var source = new Argument<string>("FILE|URL") { Description = "The catalogue document: a questions-v1.json file or its http(s) address." };
        var fetch = new Option<bool>("--fetch") { Description = $"Also download every picture once ({PictureFetch.MAX_CONCURRENT_REQUESTS} at a time, from the catalogue's own host names) and check it decodes within the app's limits." };
        var hosts = new Option<string[]>("--host")
        {
            Description = "A further host name whose pictures --fetch may request (the document's own host always may).",
            HelpName = "NAME",
            DefaultValueFactory = _ => [],
        };
        // Without a default factory, leaving the option out gives null, which Check passes on so
        // that PictureFetch applies its own limit.
        var timeout = new Option<TimeSpan?>("--timeout")
        {
            Description = "The longest --fetch may take in all: seconds, or a number with s, m or h [default: 10m].",
            HelpName = "TIME",
            CustomParser = ParseTimeout,
        };
        var json = new Option<bool>("--json") { Description = "Print the findings as JSON lines: severity, path, message (and line and column)." };
        var check = new Command(CHECK, "Reads a catalogue as the app does and reports, with its JSON path, everything the app would not show as written.")
        {
            source, fetch, hosts, timeout, json,
        };
        check.SetAction((parse, cancel) => Check(parse.GetValue(source)!, parse.GetValue(fetch), parse.GetValue(hosts) ?? [], parse.GetValue(json),
            parse.InvocationConfiguration.Output, cancel, parse.GetValue(timeout)));
        return new Command(NAME, "Tools for publishers of a catalogue.") { check };
    }

    /// <summary>Checks one catalogue and prints the findings; gives the exit status.</summary>
    /// <param name="timeout">The longest the picture requests may take in all; null for <see cref="PictureFetch.DEFAULT_TIMEOUT"/>.</param>
    public static async Task<int> Check(string fileOrUrl, bool fetch, IReadOnlyCollection<string> extraHosts, bool json, TextWriter output, CancellationToken cancel,
        TimeSpan? timeout = null)
    {
        var log = new Logger(new QuietLogSink());
        var (source, problem) = await CatalogueSource.Get(fileOrUrl, log, cancel).ConfigureAwait(false);
        (int Done, int Missed)? fetched = null;
        // A source without a Url counts as a file, so "{server}" picture addresses are accepted in
        // it; the same text downloaded from an address gets an error for each.
        var result = source == null
            ? Unreadable(problem!)
            : CatalogueCheck.Check(source.Bytes, fromFile: source.Url == null);
        if (source != null && result.Readable && fetch)
        {
            // A copy, so the caller's collection stays as it was. A document read from a file adds
            // no host of its own, which leaves only the names given with --host.
            var ownHosts = new List<string>(extraHosts);
            if (source.Url != null)
                ownHosts.Add(new Uri(source.Url).Host);
            var pictures = new PictureFetch(log);
            // Added before anything is printed, so a picture that fails with an error is listed,
            // counted and turns the exit status to failure.
            result.Findings.AddRange(await pictures.Run(result.Pictures, ownHosts, source.Folder, cancel, timeout).ConfigureAwait(false));
            // Stays null when no fetch ran, which keeps "not asked for" apart from "0 fetched" in
            // both output forms.
            fetched = (pictures.Fetched, pictures.NotFetched);
        }
        // Plain lines are escaped because findings quote text straight from the document; JSON
        // lines are written as they come, since escaping them again would alter the JSON.
        foreach (var finding in result.Findings)
            await output.WriteLineAsync(json ? finding.ToJsonLine() : LogText.Escape(finding.ToString())).ConfigureAwait(false);
        if (json)
            await output.WriteLineAsync(SummaryJson(result, fetched)).ConfigureAwait(false);
        if (!json && fetched is { } counts)
            await output.WriteLineAsync($"Fetched {counts.Done} picture{(counts.Done == 1 ? "" : "s")}" + (counts.Missed > 0 ? $"; {counts.Missed} not fetched in time." : ".")).ConfigureAwait(false);
        if (!json)
            await output.WriteLineAsync(LogText.Escape(Summary(result, fileOrUrl))).ConfigureAwait(false);
        // Tested before the error count: an unreadable result holds an error too and would
        // otherwise end with the ordinary failure status.
        if (!result.Readable)
            return UNREADABLE;
        return result.Errors > 0 ? ExitCodes.Failure : ExitCodes.Success;
    }

    // "90" and "90s" are seconds, "10m" minutes, "1h" an hour; more than zero.
    private static TimeSpan? ParseTimeout(System.CommandLine.Parsing.ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value.Trim() : "";
        var unit = text.Length > 0 && char.IsLetter(text[^1]) ? char.ToLowerInvariant(text[^1]) : 's';
        // The last character is cut off only when it is a letter: "90" stays whole with unit s,
        // "90s" gives 90 and "10m" gives 10 with unit m. Empty text stays empty and fails the
        // number test below.
        var number = unit == 's' && text.Length > 0 && !char.IsLetter(text[^1]) ? text : text[..Math.Max(0, text.Length - 1)];
        // The upper bound keeps the conversion from overflowing: even 1e7 hours, about 417,000
        // days, fits in a TimeSpan.
        if (unit is 's' or 'm' or 'h'
            && double.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var amount)
            && amount > 0 && double.IsFinite(amount) && amount < 1e7)
            return unit switch { 'h' => TimeSpan.FromHours(amount), 'm' => TimeSpan.FromMinutes(amount), _ => TimeSpan.FromSeconds(amount) };
        result.AddError($"--timeout takes a time such as 90, 90s, 10m or 1h, not '{text}'.");
        return null;
    }

    // The last JSON line, printed also when nothing was found, so a pipeline always learns the outcome.
    internal static string SummaryJson(CatalogueCheckResult result, (int Done, int Missed)? fetched)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because it flushes its last bytes only
        // then.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("summary");
            writer.WriteBoolean("readable", result.Readable);
            writer.WriteNumber("errors", result.Errors);
            writer.WriteNumber("warnings", result.Warnings);
            writer.WriteNumber("questions", result.QuestionCount);
            if (fetched is { } counts)
            {
                writer.WriteNumber("picturesFetched", counts.Done);
                writer.WriteNumber("picturesNotFetched", counts.Missed);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // Length marks the end.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static CatalogueCheckResult Unreadable(string problem)
    {
        var result = new CatalogueCheckResult { Readable = false };
        result.Findings.Add(new CatalogueFinding(FindingSeverity.Error, CatalogueFinding.ROOT, problem));
        return result;
    }

    internal static string Summary(CatalogueCheckResult result, string fileOrUrl)
    {
        if (!result.Readable)
            return $"{fileOrUrl} cannot be read: the app shows an error instead of the catalogue.";
        // Only exactly 1 is singular, as in "1 error, 0 warnings in 12 questions".
        static string Count(int n, string what) => n + " " + what + (n == 1 ? "" : "s");
        return $"{Count(result.Errors, "error")}, {Count(result.Warnings, "warning")} in {Count(result.QuestionCount, "question")} of {fileOrUrl}.";
    }
}
