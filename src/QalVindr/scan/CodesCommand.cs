/*
 * Turns a catalogue into printable QR codes from the command line. Create declares the options,
 * and its action checks the size, splits the id list and hands both to Run. Run loads and parses
 * the catalogue, reduces it to one question per id, narrows that to the ids asked for, and sets
 * aside ids a scan could not read back. Only then does it touch the output folder, writing a PNG
 * per question and last the PDF sheets. Results go to the output writer and problems to the error
 * writer, while the exit code sums up the run.
 */
using System.CommandLine;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.shell.commandline;
using QalVindr.shell.files;

namespace QalVindr.scan;

/// <summary>
/// "qalvindr codes --catalogue FILE|URL --out DIR [--only ID,ID] [--size PX]": one code picture per question,
/// named by its id, and "codes.pdf", the printable sheets with every code and its label.
/// </summary>
public static class CodesCommand
{
    public const string NAME = "codes";
    public const string SHEETS_FILE = "codes.pdf";

    public static Command Create(Func<IQrPictureWriter> writerFactory)
    {
        var catalogue = new Option<string>("--catalogue") { Description = "The catalogue document: a questions-v1.json file or its http(s) address.", HelpName = "FILE|URL", Required = true };
        var output = new Option<string>("--out") { Description = "Folder for the pictures and " + SHEETS_FILE + ".", HelpName = "DIR", Required = true };
        var only = new Option<string?>("--only") { Description = "Only these question ids, separated by commas.", HelpName = "ID,ID" };
        var size = new Option<int>("--size") { Description = "Side of each picture in pixels.", DefaultValueFactory = _ => QrBatchCommand.DEFAULT_SIZE };
        var command = new Command(NAME, "Makes the printed codes of a catalogue: one picture per question, named by its id, and " + SHEETS_FILE + " to print.")
        {
            catalogue, output, only, size,
        };
        command.SetAction(async (parse, cancel) =>
        {
            // Both writers come from the invocation's configuration rather than Console, so a
            // caller can redirect them.
            var stderr = parse.InvocationConfiguration.Error;
            var px = parse.GetValue(size);
            // Zero and negative sizes stop here as a usage error, before writerFactory is called
            // or the catalogue is fetched.
            if (px <= 0)
            {
                await stderr.WriteLineAsync("The picture size must be a positive number of pixels.");
                return ExitCodes.UsageError;
            }
            // Without --only this stays null, which Run takes as the whole catalogue. Blank
            // entries are dropped and the rest trimmed: "a, b,,c" gives a, b and c.
            var ids = parse.GetValue(only)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return await Run(parse.GetValue(catalogue)!, parse.GetValue(output)!, ids, px, writerFactory(), parse.InvocationConfiguration.Output, stderr, cancel);
        });
        return command;
    }

    /// <summary>The text of the printed code that opens question <paramref name="id"/>.</summary>
    public static string PayloadFor(string id) => ScanScreenBehaviour.PAYLOAD_PREFIX + "_" + id;

    /// <summary>Why no printed code can open <paramref name="id"/>, or null when one can.</summary>
    public static string? Unprintable(string id)
    {
        if (id.Length == 0)
            return "it is empty";
        if (id.Trim().Length != id.Length)
            return "it begins or ends with spaces";
        // Reads the payload back with the scan screen's own parser, so an id passes only if a scan
        // would return exactly the same text.
        return ScanScreenBehaviour.getQuestionId(PayloadFor(id)) == id ? null : "it holds an underscore, where a code's id ends";
    }

    /// <summary>The picture's file name for a question id: the id itself when it is a plain file name.</summary>
    public static string FileNameFor(string id) =>
        SafeFileName.For(id.Replace("%", "%25", StringComparison.Ordinal).Replace("/", "%2F", StringComparison.Ordinal)) + ".png";

    /// <summary>Writes the codes; 0 when every one asked for was made, 1 otherwise.</summary>
    public static async Task<int> Run(string fileOrUrl, string folder, IReadOnlyList<string>? only, int sizePx, IQrPictureWriter writer,
        TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var log = new Logger(new QuietLogSink());
        var (source, problem) = await CatalogueSource.Get(fileOrUrl, log, cancel).ConfigureAwait(false);
        // A null source means the load failed, and problem then holds the text to show.
        if (source == null)
        {
            await error.WriteLineAsync(problem).ConfigureAwait(false);
            return ExitCodes.Failure;
        }
        if (!CatalogueReader.TryRead(source.Bytes, out var catalogue, out var reason, out _))
        {
            await error.WriteLineAsync($"The catalogue {fileOrUrl} cannot be read: {reason}").ConfigureAwait(false);
            return ExitCodes.Failure;
        }
        // The first question of each id, as a scan opens it.
        var questions = new List<QuestionData>();
        // Serves twice: it drops repeated ids in the loop below, and then tells which ids of
        // --only exist. Ids A, B, A leave A and B, with A's title and page from its first
        // question. Comparison is ordinal, so "a" and "A" are different ids.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var question in catalogue.categories.SelectMany(c => c.disciplines).SelectMany(d => d.questions))
            if (seen.Add(question.id))
                questions.Add(question);
        if (only != null)
        {
            // One unknown id refuses the whole request, and nothing has been written at this
            // point.
            var missing = only.Where(id => !seen.Contains(id)).ToList();
            if (missing.Count > 0)
            {
                await error.WriteLineAsync("Not in the catalogue: " + string.Join(", ", missing) + ". No codes were made.").ConfigureAwait(false);
                return ExitCodes.Failure;
            }
            var wanted = new HashSet<string>(only, StringComparer.Ordinal);
            // Filtering the catalogue's list keeps document order and ignores repeats in --only:
            // "B,A,B" gives A then B when A comes first in the catalogue.
            questions = questions.Where(q => wanted.Contains(q.id)).ToList();
        }
        var status = ExitCodes.Success;
        var codes = new List<PrintedCode>();
        foreach (var question in questions)
        {
            if (Unprintable(question.id) is { } why)
            {
                await error.WriteLineAsync($"No code for the question \"{question.id}\" ({question.title}): {why}; run \"qalvindr catalogue check\".").ConfigureAwait(false);
                // The failure is remembered while the loop goes on, so the remaining codes are
                // still made and the command ends with a failing exit code.
                status = ExitCodes.Failure;
                continue;
            }
            codes.Add(new PrintedCode(question.id, PayloadFor(question.id), question.title, question.discipline, question.book, question.page));
        }
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var code in codes)
            {
                // FileNameFor escapes "%" before "/", so "a/b" and "a%2Fb" reach SafeFileName as
                // the distinct "a%2Fb" and "a%252Fb".
                var path = Path.Combine(folder, FileNameFor(code.Id));
                AtomicFile.WriteAllBytes(path, writer.EncodePng(code.Payload, sizePx));
                // Printed after the write, so each path listed is a picture already on disk, even
                // if a later one fails.
                await output.WriteLineAsync(path).ConfigureAwait(false);
            }
            var sheets = Path.Combine(folder, SHEETS_FILE);
            // Thirteen codes fill two pages at twelve a page; an empty list still gives a PDF with
            // one blank page.
            CodeSheet.Write(codes, sheets, "Codes of " + fileOrUrl);
            await output.WriteLineAsync(sheets).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Pictures written before the error stay in the folder. Exceptions of other types are
            // not caught here and reach the caller.
            await error.WriteLineAsync($"The codes could not be written to {folder}: {e.Message}").ConfigureAwait(false);
            return ExitCodes.Failure;
        }
        return status;
    }
}
