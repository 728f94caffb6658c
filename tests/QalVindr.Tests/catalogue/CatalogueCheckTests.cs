/*
 * Pins what CatalogueCheck.Check finds in a catalogue document, and how CatalogueCommand.Check
 * prints it and which exit code it gives. Faulty and Expected are a pair: one holds the faults,
 * the other says where each must show, and three tests read them together, so they have to change
 * together. The earlier tests hand the checker bytes in memory; the later ones write a file into a
 * temporary folder, run the command with a StringWriter and read the exit code and printed lines.
 * xUnit builds a new instance for each case, so no case sees another's files.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using QalVindr.catalogue;
using QalVindr.shell.commandline;

namespace QalVindr.Tests.catalogue;

/// <summary>The publishers' check: every fault the app would show differently, once, at its JSON path.</summary>
public sealed class CatalogueCheckTests : IDisposable
{
    /// <summary>
    /// A fresh folder with a unique name for each test case, so cases can all use the file name
    /// questions-v1.json without meeting.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-check-").FullName;

    /// <summary>
    /// Recursive, because cases leave catalogue files and even a subfolder behind, and a plain
    /// delete refuses a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// The part of the path shared by all the faulty questions, which sit in a single discipline of
    /// a single category.
    /// </summary>
    private const string Q = "$.categories[0].disciplines[0].questions";

    /// <summary>One question per fault, in the order of <see cref="Expected"/>; everything else in it is sound.</summary>
    private const string Faulty = """
        {"categories":[{"id":"1","name":"Year 1","disciplines":[{"id":"mat","name":"Mathematics","questions":[
          {"id":"1","title":"Wrong kind","page":true},
          {"id":"2","title":"Number page","page":7},
          {"id":"3","title":"First three"},
          {"id":"3","title":"Second three"},
          {"id":" 4","title":"Padded id"},
          {"id":"5","title":"Filed elsewhere","categoryId":"9"},
          {"id":"6","title":"Capital type","components":[{"id":"a","type":"Text","textProprieties":{"text":"x"}}]},
          {"id":"7","title":"Summary names a stranger","components":[
            {"id":"a","type":"text","textProprieties":{"text":"x"}},
            {"id":"s","type":"seeMore","seeMoreProprieties":{"listComponentsToShowAll":["a"],"listComponentsToShowOnResume":["a","ghost"]}}]},
          {"id":"8","title":"Two switches","components":[
            {"id":"s1","type":"seeMore"},{"id":"s2","type":"seeMore"}]},
          {"id":"9","title":"Plain itens","components":[
            {"id":"g","type":"multipleExternalLinks","multipleExternalLinksProprieties":{"groupItens":[{"title":"Old","itens":[{"url":"https://example.org/a"}]}]}}]},
          {"id":"10","title":"Not a web picture","components":[{"id":"p","type":"image","imageProprieties":{"url":"ftp://example.org/a.png"}}]},
          {"id":"11","title":"Folder picture","components":[{"id":"p","type":"image","imageProprieties":{"url":"https://example.org/pictures/"}}]},
          {"id":"12","title":"Renamed picture","components":[{"id":"p","type":"image","imageProprieties":{"url":"https://example.org/plot:1.png"}}]},
          {"id":"13","title":"Shared cache name","components":[
            {"id":"p","type":"image","imageProprieties":{"url":"https://example.org/x/fig.png"}},
            {"id":"q","type":"image","imageProprieties":{"url":"https://example.org/y/fig.png"}}]},
          {"id":"14","title":"Script link","components":[{"id":"l","type":"externalLink","externalLinkProprieties":{"url":"javascript:alert(1)","title":"Run"}}]},
          {"id":"15","title":"  "},
          {"id":"16_2","title":"Underscore id"}
        ]}]}]}
        """;

    /// <summary>
    /// Rows hold severity, path and some words of the message. The index in a path is the position
    /// in the array, not the id: questions[3] is the second question with id "3". Position 2 has no
    /// row, because the first use of an id is accepted and the repeat is blamed, so 17 questions
    /// give 16 findings. A new faulty question is best added at the end, or the later indexes
    /// shift.
    /// </summary>
    public static TheoryData<string, string, string> Expected => new()
    {
        { "error", $"{Q}[0].page", "should be a text" },
        { "warning", $"{Q}[1].page", "\"7\"" },
        { "error", $"{Q}[3].id", "used twice" },
        { "error", $"{Q}[4].id", "spaces" },
        { "warning", $"{Q}[5].categoryId", "under \"1\"" },
        { "error", $"{Q}[6].components[0].type", "did you mean \"text\"" },
        { "error", $"{Q}[7].components[1].seeMoreProprieties.listComponentsToShowOnResume[1]", "\"ghost\"" },
        { "error", $"{Q}[8].components[0]", "only the last one" },
        { "error", $"{Q}[9].components[0].multipleExternalLinksProprieties.groupItens[0].itens", "ïtens" },
        { "error", $"{Q}[10].components[0].imageProprieties.url", "not an http:// or https://" },
        { "warning", $"{Q}[11].components[0].imageProprieties.url", "downloads it all the same" },
        { "warning", $"{Q}[12].components[0].imageProprieties.url", "stored as" },
        { "error", $"{Q}[13].components[1].imageProprieties.url", "one cache file" },
        { "error", $"{Q}[14].components[0].externalLinkProprieties.url", "will not open it" },
        { "error", $"{Q}[15].title", "no title" },
        { "error", $"{Q}[16].id", "underscore" },
    };

    /// <summary>
    /// Encodes without a byte order mark and treats the text as a local file unless told otherwise;
    /// that flag decides whether {server} is accepted.
    /// </summary>
    private static CatalogueCheckResult CheckText(string json, bool fromFile = true) => CatalogueCheck.Check(Encoding.UTF8.GetBytes(json), fromFile);

    [Fact]
    public void Each_fault_is_reported_once_at_its_path_and_nothing_else_is()
    {
        // One document carries all the faults, so this also shows that a fault in one question
        // does not hide or cause findings in its neighbours.
        var result = CheckText(Faulty);

        Assert.True(result.Readable);
        // The message words are left to the next test; severity and path are enough to tell the
        // findings apart here.
        var expected = Expected.Select(row => (row.Data.Item1, row.Data.Item2)).ToList();
        // Both sides are sorted, so the order in which the check reports is left open. Duplicates
        // survive sorting, so a fault reported twice fails just as a missing or an extra one does.
        Assert.Equal(expected.Order(), result.Findings.Select(f => (f.SeverityName, f.Path)).Order());
        // Faulty questions are counted too: 16 with a finding plus the first holder of id "3".
        Assert.Equal(17, result.QuestionCount);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void A_finding_explains_itself(string severity, string path, string words)
    {
        // Single fails on no match as well as on two, so the path must identify one finding. The
        // whole document is checked again for each row.
        var finding = Assert.Single(CheckText(Faulty).Findings, f => f.Path == path);

        Assert.Equal(severity, finding.SeverityName);
        Assert.Contains(words, finding.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_demo_catalogue_is_clean_and_its_pictures_are_listed()
    {
        // Reads the bundled demo file itself, so an edit to the demo that brings in a fault, or
        // changes its number of questions from 40, fails here.
        var result = CatalogueCheck.Check(File.ReadAllBytes(Path.Combine(CatalogueServer.BundledDemoFolder, "questions-v1.json")), fromFile: true);

        Assert.Empty(result.Findings);
        Assert.Equal(40, result.QuestionCount);
        // An empty findings list alone would also pass if the pictures had never been looked at.
        Assert.NotEmpty(result.Pictures);
    }

    [Fact]
    public void A_server_placeholder_is_fine_in_a_file_but_not_in_a_downloaded_document()
    {
        // The same text is checked twice below and differs only in the fromFile flag, so the flag
        // alone accounts for the different outcome.
        const string json = """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"T","components":[{"id":"p","type":"image","imageProprieties":{"url":"{server}/pictures/a.png"}}]}]}]}]}""";

        Assert.Empty(CheckText(json, fromFile: true).Findings);
        var served = Assert.Single(CheckText(json, fromFile: false).Findings);
        Assert.Contains("only serve-catalogue fills in {server}", served.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Repeated_keys_are_judged_by_the_last_as_the_app_reads_them()
    {
        // groupItens occurs twice in one object. The first holds the plain key "itens", which is
        // an error in Faulty at position 9; the second holds "ïtens". No finding therefore means
        // that the first was overruled and not judged.
        const string json = """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"T","components":[{"id":"g","type":"multipleExternalLinks","multipleExternalLinksProprieties":{"groupItens":[{"itens":[]}],"groupItens":[{"ïtens":[]}]}}]}]}]}]}""";

        Assert.Empty(CheckText(json).Findings);
    }

    public static TheoryData<byte[], string, int?, int?> Unreadable => new()
    {
        { Encoding.UTF8.GetBytes("{\"categories\":[\n  {\"id\": }]}"), "Invalid JSON", 2, 10 },
        { [(byte)'{', (byte)'\n', (byte)' ', (byte)'"', 0xFF, (byte)'"'], "not UTF-8", 2, 3 },
        { Encoding.UTF8.GetBytes("  \n "), "empty", null, null },
        { Encoding.UTF8.GetBytes("[1,2]"), "should be an object", null, null },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_document_the_app_cannot_read_gives_the_readers_reason_with_line_and_column(byte[] document, string reason, int? line, int? column)
    {
        // The same entry point as for a readable document: failure comes back as a result with
        // Readable false, not as an exception.
        var result = CatalogueCheck.Check(document, fromFile: true);

        Assert.False(result.Readable);
        var finding = Assert.Single(result.Findings);
        // No path inside an unreadable document can be trusted to exist, so its one finding is
        // placed at the root.
        Assert.Equal(("error", "$"), (finding.SeverityName, finding.Path));
        Assert.Contains(reason, finding.Message, StringComparison.Ordinal);
        Assert.Equal((line, column), (finding.Line, finding.Column));
    }

    [Fact]
    public void Random_documents_never_throw()
    {
        // Arbitrary bytes mostly fail at decoding or at the first token, which exercises the
        // unreadable branch.
        var bytes = Gen.Byte.Array[0, 200];
        // Tokens the format knows, glued together at random, get further into the parser than raw
        // bytes do and now and then form valid JSON of the wrong shape. An empty array gives an
        // empty document.
        var jsonish = Gen.OneOf("{", "}", "[", "]", ",", ":", "\"categories\"", "\"disciplines\"", "\"questions\"", "\"components\"",
            "\"groupItens\"", "\"itens\"", "\"id\"", "\"type\"", "\"image\"", "\"url\"", "\"imageProprieties\"", "\"seeMore\"", "1", "null", "\"a/\"", "true")
            .Array[0, 60].Select(parts => Encoding.UTF8.GetBytes(string.Concat(parts)));
        // The result is not looked at; an exception is what fails the sample. The parity of the
        // length picks fromFile, so both modes are covered and a failing document repeats with the
        // same mode.
        Gen.OneOf(bytes, jsonish).Sample(document => CatalogueCheck.Check(document, fromFile: document.Length % 2 == 0), iter: 3000);
    }

    /// <summary>
    /// A warning leaves the exit code at success: page 2 as a number gives 1 warning and still
    /// ExitCodes.Success, while an empty title is an error and gives Failure. The rows also cover
    /// the singular and plural of the summary line.
    /// </summary>
    public static TheoryData<string, int, string> ExitStatuses => new()
    {
        { """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"T"}]}]}]}""", ExitCodes.Success, "0 errors, 0 warnings in 1 question" },
        { """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"T","page":2}]}]}]}""", ExitCodes.Success, "0 errors, 1 warning in 1 question" },
        { """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":""}]}]}]}""", ExitCodes.Failure, "1 error, 0 warnings in 1 question" },
        { """{"categories":[""", ExitCodes.UsageError, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(ExitStatuses))]
    public async Task The_command_ends_with_0_without_errors_1_with_errors_and_2_when_nothing_can_be_read(string json, int status, string summary)
    {
        var file = Path.Combine(temp, "questions-v1.json");
        File.WriteAllText(file, json);
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(file, fetch: false, [], json: false, output, TestContext.Current.CancellationToken);

        Assert.Equal(status, code);
        // Removing empty entries drops the piece after the final newline, so lines[^1] is the
        // summary.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(summary, lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Json_lines_carry_one_finding_each_and_end_with_a_summary_object()
    {
        var file = Path.Combine(temp, "questions-v1.json");
        File.WriteAllText(file, Faulty);
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(file, fetch: false, [], json: true, output, TestContext.Current.CancellationToken);

        Assert.Equal(ExitCodes.Failure, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 16 findings and the summary make 17 lines.
        Assert.Equal(Expected.Count + 1, lines.Length);
        // The total is compared with the error lines actually printed, 12 for this document, so
        // the summary cannot drift from the findings above it.
        using (var summary = JsonDocument.Parse(lines[^1]))
            Assert.Equal(lines[..^1].Count(l => l.Contains("\"severity\":\"error\"", StringComparison.Ordinal)), summary.RootElement.GetProperty("summary").GetProperty("errors").GetInt32());
        foreach (var line in lines[..^1])
        {
            using var finding = JsonDocument.Parse(line);
            Assert.Contains(finding.RootElement.GetProperty("severity").GetString(), new[] { "error", "warning" });
            Assert.StartsWith("$.categories[0]", finding.RootElement.GetProperty("path").GetString(), StringComparison.Ordinal);
            Assert.False(string.IsNullOrEmpty(finding.RootElement.GetProperty("message").GetString()));
        }
    }

    [Fact]
    public async Task Json_lines_escape_direction_marks_and_read_back_as_written()
    {
        var file = Path.Combine(temp, "questions-v1.json");
        File.WriteAllText(file, """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","categoryId":"x\u202ey\u2028z","title":"T"}]}]}]}""");
        var output = new StringWriter();

        await CatalogueCommand.Check(file, fetch: false, [], json: true, output, TestContext.Current.CancellationToken);

        // The finding comes before the summary, so it is the first line.
        var line = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // These are the real characters, which must not reach the output unescaped.
        Assert.DoesNotContain('\u202e', line);
        Assert.DoesNotContain('\u2028', line);
        using var finding = JsonDocument.Parse(line);
        // Escaping must lose nothing: once parsed, the message holds the same characters as the
        // id.
        Assert.Contains("x\u202ey\u2028z", finding.RootElement.GetProperty("message").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_clean_catalogue_checked_for_json_prints_its_summary_object()
    {
        var file = Path.Combine(temp, "questions-v1.json");
        File.WriteAllText(file, """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"T"}]}]}]}""");
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(file, fetch: false, [], json: true, output, TestContext.Current.CancellationToken);

        Assert.Equal(ExitCodes.Success, code);
        // Compared as exact text, so property names, their order and the spacing are part of the
        // contract for programs that read this output.
        Assert.Equal("""{"summary":{"readable":true,"errors":0,"warnings":0,"questions":1}}""", output.ToString().Trim());
    }

    [Fact]
    public async Task Ids_and_titles_cannot_forge_lines_or_move_the_cursor_in_the_text_output()
    {
        var file = Path.Combine(temp, "questions-v1.json");
        // The id decodes to a line feed, a made-up summary, an escape sequence and a direction
        // mark. It differs from the category's "1", giving one warning; the empty title gives the
        // one error.
        File.WriteAllText(file, """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","categoryId":"1\n0 errors, 0 warnings in 9 questions of ok.\u001b[2K\u202e","title":""}]}]}]}""");
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(file, fetch: false, [], json: false, output, TestContext.Current.CancellationToken);

        Assert.Equal(ExitCodes.Failure, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A raw line feed would escape this check, since the split has already consumed it; the
        // last assertion covers that case.
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c == '\u202e'));
        Assert.StartsWith("1 error, 1 warning in 1 question", lines[^1], StringComparison.Ordinal);
        // The double backslashes stand for one printed backslash, so the whole id must appear in
        // escaped form within one line.
        Assert.Contains(lines, l => l.Contains("1\\n0 errors, 0 warnings in 9 questions of ok.\\u001b[2K\\u202e", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing.json", "There is no file")]
    [InlineData("folder", "a folder is in its place")]
    public async Task A_file_that_is_not_there_is_unreadable(string name, string words)
    {
        // Created in both cases, though only the second one points at it; the first needs its file
        // to be absent.
        Directory.CreateDirectory(Path.Combine(temp, "folder"));
        var output = new StringWriter();

        var code = await CatalogueCommand.Check(Path.Combine(temp, name), fetch: false, [], json: false, output, TestContext.Current.CancellationToken);

        // A path that leads to no file is told apart from a catalogue with errors, which ends with
        // ExitCodes.Failure.
        Assert.Equal(CatalogueCommand.UNREADABLE, code);
        Assert.Contains(words, output.ToString(), StringComparison.Ordinal);
    }
}
