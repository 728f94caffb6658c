/*
 * Runs the command that prints a catalogue's QR codes and reads its files back as a user would.
 * Each test calls Codes, which runs CodesCommand in process and returns the exit code and both
 * text streams, with files going to a temporary folder of the test's own. Pictures are decoded and
 * passed through the scan screen's rules by OpenedId. The PDF sheets are turned into images and
 * text by the poppler tools, which Tool finds and Run starts, and then compared cell by cell with
 * the catalogue.
 */
using System.Diagnostics;
using System.Text;
using QalVindr.catalogue;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Json;
using QalVindr.Platform.Rendering;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.commandline;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.scan;

/// <summary>The printed codes of a catalogue: pictures named by id, and sheets whose every code scans back to its question.</summary>
public sealed class CodesCommandTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-codes-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static readonly string DemoDocument = Path.Combine(CatalogueServer.BundledDemoFolder, "questions-v1.json");

    /// <summary>
    /// Flattens the catalogue in document order. The sheet test relies on this order being the
    /// printing order, since it finds a question's cell from its index alone.
    /// </summary>
    private static List<QuestionData> DemoQuestions() =>
        PlainJson.Read<CategoriesList>(File.ReadAllText(DemoDocument)).categories.SelectMany(c => c.disciplines).SelectMany(d => d.questions).ToList();

    /// <summary>
    /// An empty id list is passed on as null, which stands for the whole catalogue, so a test with
    /// no ids gets every question's code.
    /// </summary>
    private async Task<(int Code, string Output, string Error)> Codes(string document, string folder, params string[] only)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await CodesCommand.Run(document, folder, only.Length > 0 ? only : null, 256, new QrPngWriter(), output, error, TestContext.Current.CancellationToken);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The id a scan of <paramref name="payload"/> opens, through the scan screen's own rules; null for a code that is not the app's.</summary>
    private static string? OpenedId(string? payload) =>
        payload != null && new ScanScreenBehaviour().validadeData(payload) ? ScanScreenBehaviour.getQuestionId(payload) : null;

    [Fact]
    public async Task Every_question_gets_a_picture_named_by_its_id_that_scans_to_it()
    {
        var folder = Path.Combine(temp, "out");

        var (code, output, error) = await Codes(DemoDocument, folder);

        Assert.True(code == 0, error);
        var questions = DemoQuestions();
        // Both sides are sorted ordinally because a directory listing has no promised order.
        // Equality also rules out stray files, and the bare id as file name shows that the demo
        // ids need no escaping.
        Assert.Equal(questions.Select(q => q.id + ".png").Append(CodesCommand.SHEETS_FILE).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The command reports one line for each file: the pictures and the sheets file.
        Assert.Equal(questions.Count + 1, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        var decoder = new QrBlockDecoder();
        foreach (var question in questions)
        {
            var picture = PictureCodec.LoadFile(Path.Combine(folder, question.id + ".png"));
            Assert.Equal(question.id, OpenedId(decoder.Decode(Pixels(picture), picture.Width, picture.Height)));
        }
    }

    [Fact]
    public async Task A_code_picture_held_up_to_the_scan_screen_opens_its_question()
    {
        var folder = Path.Combine(temp, "out");
        File.WriteAllText(Path.Combine(temp, "c.json"), """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"A-7","title":"Seven"}]}]}]}""");
        Assert.Equal(0, (await Codes(Path.Combine(temp, "c.json"), folder)).Code);
        using var s = new AppHarness();
        // The app gets a question with the same id as the printed one, so that the scanned code
        // has something to open.
        s.Mount(CatalogueBuilder.QuestionsWithIds("A-7"));
        var (camera, controller) = s.AddStillPictureScan();

        // Null means the picture was accepted; anything else would be the reason it was not.
        Assert.Null(camera.HoldUpFile(Path.Combine(folder, "A-7.png")));
        s.Step(31, controller);

        // The recorder writes an event with text as "name:payload", so this checks the id as well
        // as the event.
        Assert.Contains("QuestionsDataManager.eventUserScanQuestion:A-7", s.Bus.Events);
        // Ends the scan through the bus before the harness is disposed at the end of the method.
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);
    }

    [Fact]
    public async Task The_sheets_rendered_at_150_dpi_scan_back_to_every_code_under_its_own_label()
    {
        // Both tools are looked up first, so a machine without them skips the test before any work
        // is done.
        var pdftoppm = Tool("pdftoppm");
        var pdftotext = Tool("pdftotext");
        var folder = Path.Combine(temp, "out");
        Assert.Equal(0, (await Codes(DemoDocument, folder)).Code);
        var sheets = Path.Combine(folder, CodesCommand.SHEETS_FILE);
        const int dpi = 150;
        Run(pdftoppm, "-r", dpi.ToString(), "-png", sheets, Path.Combine(temp, "page"));

        var questions = DemoQuestions();
        // pdftoppm pads page numbers to equal width, which is what makes ordinal order the page
        // order.
        var pages = Directory.GetFiles(temp, "page-*.png").Order(StringComparer.Ordinal).ToList();
        // Division rounded up: if a page held 12 codes, 13 questions would give (13 + 11) / 12 = 2
        // pages.
        Assert.Equal((questions.Count + CodeSheet.CODES_PER_PAGE - 1) / CodeSheet.CODES_PER_PAGE, pages.Count);
        var decoder = new QrBlockDecoder();
        for (int n = 0; n < questions.Count; n++)
        {
            var question = questions[n];
            var page = PictureCodec.LoadFile(pages[n / CodeSheet.CODES_PER_PAGE]);
            // Dividing the index by the codes per page gives the page, and the remainder gives the
            // place on it.
            var square = CodeSheet.CodeRect(n % CodeSheet.CODES_PER_PAGE);
            // PDF lengths are in points, 72 to the inch, so one point is 150 / 72, about 2.08
            // pixels. The least allowed side of 20 mm is about 56.7 points, or 118 pixels.
            var scale = dpi / 72.0;
            // At least 2 cm a side on paper, quiet zone included.
            Assert.True(square.Width / 72 * 25.4 >= 20, $"code {question.id} is {square.Width / 72 * 25.4:0.0} mm wide");
            // A little white beyond the code, as a camera would see the paper around it.
            var (x, y, side) = ((int)(square.X * scale) - 8, (int)(square.Y * scale) - 8, (int)(square.Width * scale) + 16);
            // The crop starts 8 pixels early and is 16 wider, which leaves about 1.4 mm of paper
            // on each side. A code printed in another question's place would decode to the wrong
            // id here.
            Assert.Equal(question.id, OpenedId(decoder.Decode(Crop(page, x, y, side), side, side)));

            var cell = CodeSheet.CellRect(n % CodeSheet.CODES_PER_PAGE);
            // At -r 72 the tool's crop units equal PDF points, so the cell's numbers can be passed
            // as they are. Its pages count from 1, hence the + 1, and the final "-" sends the text
            // to standard output.
            var label = Run(pdftotext, "-f", (n / CodeSheet.CODES_PER_PAGE + 1).ToString(), "-l", (n / CodeSheet.CODES_PER_PAGE + 1).ToString(), "-r", "72",
                "-x", ((int)cell.X).ToString(), "-y", ((int)cell.Y).ToString(), "-W", ((int)cell.Width).ToString(), "-H", ((int)cell.Height).ToString(), sheets, "-");
            // Equality, not containment, so text that strays in from a neighbouring cell fails
            // too. Words evens out the line breaks of the printed label.
            Assert.Equal(Words($"{question.title} {question.discipline} {question.book} Page {question.page}"), Words(label));
        }
    }

    /// <summary>
    /// In the first case id 1 exists and 99 does not, and the one unknown id stops the whole run.
    /// The second is JSON cut off in the middle.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { """{"categories":[{"id":"1","disciplines":[{"questions":[{"id":"1","title":"One"}]}]}]}""", ["1", "99"], "Not in the catalogue: 99" },
        { "{\"categories\":[", [], "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Ids_not_in_the_catalogue_or_an_unreadable_catalogue_make_nothing(string json, string[] only, string words)
    {
        File.WriteAllText(Path.Combine(temp, "c.json"), json);
        var folder = Path.Combine(temp, "out");

        var (code, _, error) = await Codes(Path.Combine(temp, "c.json"), folder, only);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(words, error, StringComparison.Ordinal);
        // The folder must not even exist, so the command has to check the catalogue and the ids
        // before it writes anything.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public async Task Only_restricts_the_codes_and_ids_no_code_can_open_are_left_out_with_a_reason()
    {
        File.WriteAllText(Path.Combine(temp, "c.json"), """
            {"categories":[{"id":"1","disciplines":[{"questions":[
              {"id":"1","title":"One"},{"id":"2","title":"Two"},{"id":"3_b","title":"Underscore"},{"id":" 4","title":"Padded"},{"id":"a/b","title":"Slash"},{"id":"1","title":"Again"}]}]}]}
            """);
        var folder = Path.Combine(temp, "out");

        var (code, _, error) = await Codes(Path.Combine(temp, "c.json"), folder, "2", "3_b", " 4", "a/b");

        // Unlike an unknown id, an id that no code can open does not stop the run: the others are
        // still written, but the exit code reports failure.
        Assert.Equal(ExitCodes.Failure, code);
        // The ids appear in quotes, which makes the leading space of " 4" visible in the message.
        Assert.Contains("\"3_b\"", error, StringComparison.Ordinal);
        Assert.Contains("\" 4\"", error, StringComparison.Ordinal);
        // Four ids were asked for and two pictures remain, plus the sheets. Id 1, which the
        // catalogue lists twice, was not asked for and leaves no file.
        Assert.Equal(["2.png", CodesCommand.FileNameFor("a/b"), CodesCommand.SHEETS_FILE], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The slash is percent-encoded, since as it stands it would name a subfolder.
        Assert.StartsWith("a%2Fb", CodesCommand.FileNameFor("a/b"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Unknown_glyphs_print_as_a_visible_mark_long_titles_stay_in_their_cell_and_names_lose_direction_marks()
    {
        var pdftotext = Tool("pdftotext");
        var longWord = new string('x', 90);
        File.WriteAllText(Path.Combine(temp, "c.json"), $$"""
            {"categories":[{"id":"1","disciplines":[{"questions":[
              {"id":"1","title":"Energy \ud83d\ude00 \u0007saved","discipline":"Physics"},
              {"id":"2","title":"{{longWord}}","discipline":"Physics"},
              {"id":"exe\u202egnp","title":"Next door","discipline":"Physics"}]}]}]}
            """);
        var folder = Path.Combine(temp, "out");

        var (code, _, error) = await Codes(Path.Combine(temp, "c.json"), folder);

        Assert.True(code == ExitCodes.Success, error);
        Assert.All(Directory.GetFiles(folder).Select(Path.GetFileName), name => Assert.DoesNotContain('\u202e', name!));
        // Reads one cell's text from the first page, which holds all three questions. The crop is
        // in points, as the resolution is 72.
        string CellText(int n)
        {
            var cell = CodeSheet.CellRect(n);
            return Words(Run(pdftotext, "-f", "1", "-l", "1", "-r", "72", "-x", ((int)cell.X).ToString(), "-y", ((int)cell.Y).ToString(),
                "-W", ((int)cell.Width).ToString(), "-H", ((int)cell.Height).ToString(), Path.Combine(folder, CodesCommand.SHEETS_FILE), "-"));
        }
        // The emoji is two UTF-16 units but prints as one mark, and the control character before
        // "saved" leaves nothing behind.
        Assert.Equal($"Energy {CodeSheet.MISSING_GLYPH} saved Physics", CellText(0));
        var second = CellText(1);
        // The word of 90 letters has no space to break at, so it is cut with an ellipsis and the
        // discipline still fits below it.
        Assert.EndsWith("… Physics", second, StringComparison.Ordinal);
        Assert.True(second.Length < longWord.Length, second);
        // The cell after the long title holds just its own text, so nothing ran over into it.
        Assert.Equal("Next door Physics", CellText(2));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_made_is_a_failure_with_a_reason()
    {
        var file = Path.Combine(temp, "file");
        // A plain file stands where the parent folder should be, so creating the folder fails
        // whatever rights the user has.
        File.WriteAllText(file, "");

        var (code, _, error) = await Codes(DemoDocument, Path.Combine(file, "out"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("could not be written", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null separator splits at any white space, including the line breaks and the form feed that
    /// pdftotext puts out. Joining with single spaces lets labels be compared by their words alone.
    /// </summary>
    private static string Words(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    private static Rgba[] Pixels(Picture picture) => Crop(picture, 0, 0, picture.Width, picture.Height);

    private static Rgba[] Crop(Picture picture, int left, int top, int side) => Crop(picture, left, top, side, side);

    /// <summary>
    /// Copies a rectangle out of the picture's bytes, four to a pixel and row by row, and sets
    /// alpha to 255. In a picture 100 wide, left 10 and top 2 start at byte (2 * 100 + 10) * 4 =
    /// 840. The rectangle must lie inside the picture: past the right edge the index runs on into
    /// the next row.
    /// </summary>
    private static Rgba[] Crop(Picture picture, int left, int top, int width, int height)
    {
        var pixels = new Rgba[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = ((top + y) * picture.Width + left + x) * 4;
                pixels[y * width + x] = new Rgba(picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], 255);
            }
        return pixels;
    }

    /// <summary>The path of a poppler tool; on CI its absence fails the test, elsewhere it skips it.</summary>
    private static string Tool(string name)
    {
        // Splits PATH at colons, as Unix systems write it, and takes the first folder that holds
        // the tool. An unset PATH counts as having no folders.
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
        if (path != null)
            return path;
        var message = $"{name} is not installed (apt-get install poppler-utils).";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(message);
        Assert.Skip(message);
        // Assert.Skip ends the test by throwing, so this just gives the method a value on its last
        // path.
        return "";
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output. ArgumentList hands over each
    /// argument whole, so paths with spaces need no quoting.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, StandardOutputEncoding = Encoding.UTF8 };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If one were left until after the wait, a
        // full pipe would block the program and the wait would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A program still running after 60 seconds fails the test instead of hanging it.
        Assert.True(process.WaitForExit(60_000), program + " did not finish");
        Assert.True(process.ExitCode == 0, $"{program} failed: {stderr.Result}");
        return stdout.Result;
    }
}
