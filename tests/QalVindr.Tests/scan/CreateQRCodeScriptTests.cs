/*
 * Tests the batch maker of QR pictures by three routes: the window that QrBatchWindowBuilder
 * builds, a direct QrBatchCommand.Run, and the command line as the app parses it. The window tests
 * mostly go through Batch, which fills in the fields, clicks the button and returns the file names
 * announced by fileWritten. They then check those names against the tool's counter, its status
 * text and the disk. FakeWriter stands in for the encoder in most tests, so a file's content can
 * be read back as its payload. The output folder is a path that nothing creates in advance, which
 * lets a test prove that nothing was written by finding no folder.
 */
using System.Text;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.scan;
using QalVindr.shell.commandline;

namespace QalVindr.Tests.scan;

/// <summary>
/// xUnit makes a new instance for each test case, so the counter starts at 1 and the folder name is
/// new in each one.
/// </summary>
public sealed class CreateQRCodeScriptTests : IDisposable
{
    private readonly AppHarness s = new();
    /// <summary>
    /// Just a path: the constructor does not create the folder. Tests that assert its absence rely
    /// on that, and a test that needs it beforehand must create it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qalvindr-qr-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWriter writer = new();
    private readonly CreateQRCodeScript tool;

    public CreateQRCodeScriptTests()
    {
        var window = s.Canvas.CreateChild("QrBatch");
        window.Rect.Stretch();
        tool = QrBatchWindowBuilder.Build(window, writer, folder);
    }

    /// <summary>
    /// The folder is missing after tests that write nothing, and Directory.Delete throws on a
    /// missing path, hence the check.
    /// </summary>
    public void Dispose()
    {
        s.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    /// <summary>Writes the payload itself in place of a picture; refuses payloads it is told to.</summary>
    private sealed class FakeWriter : IQrPictureWriter
    {
        public string? Refuse { get; set; }

        /// <summary>
        /// Refuse is null until a test sets it, so by default each payload is encoded. The throw
        /// imitates an encoder that cannot hold the text.
        /// </summary>
        public byte[] EncodePng(string payload, int sizePx) =>
            payload == Refuse ? throw new ArgumentException("too long") : Encoding.UTF8.GetBytes(payload);
    }

    /// <summary>
    /// Runs one batch through the window and returns the names in the order they were written, or
    /// an empty array when nothing was. The second argument is the last number to make, not a
    /// count. The handler is attached for this click alone, so a later call does not collect names
    /// for an earlier one.
    /// </summary>
    private string[] Batch(string pattern, string last)
    {
        var written = new List<string>();
        void Record(string path) => written.Add(Path.GetFileName(path));
        tool.fileWritten += Record;
        tool.inputFieldPattern!.Text = pattern;
        tool.inputFieldQuantity!.Text = last;
        // The names are read straight after this call, so the batch has to finish within the
        // click.
        s.Click(tool.bCreateQRCode!.Owner);
        tool.fileWritten -= Record;
        return [.. written];
    }

    [Fact]
    public void A_batch_writes_one_file_a_code_holding_its_own_name()
    {
        Assert.Equal(["QalVindrQuestion_1.png", "QalVindrQuestion_2.png", "QalVindrQuestion_3.png"], Batch("QalVindrQuestion", "3"));
        // The payload is the file name without its extension, which the fake writer stored as
        // UTF-8 text.
        Assert.Equal("QalVindrQuestion_2", File.ReadAllText(Path.Combine(folder, "QalVindrQuestion_2.png")));
        Assert.Equal(Path.GetFullPath(folder), tool.activePathText!.Text);
    }

    [Fact]
    public void The_counter_carries_over_from_batch_to_batch()
    {
        // The first batch makes 1 to 5 and leaves the counter at 6. Asking for 8 then makes three
        // files, and asking for 5 again makes none because that number is already passed.
        Assert.Equal(5, Batch("Q", "5").Length);
        Assert.Equal(["Q_6.png", "Q_7.png", "Q_8.png"], Batch("Q", "8"));
        Assert.Empty(Batch("Q", "5"));
    }

    [Fact]
    public void Create_says_what_it_made_and_why_a_second_one_makes_nothing()
    {
        Batch("Q", "3");
        Assert.Equal($"Made Q_1.png to Q_3.png in {Path.GetFullPath(folder)}.", tool.statusText!.Text);

        Batch("Q", "3");
        // The message names the counter's place: after 1 to 3 the next number is 4, so a last
        // number below 4 has nothing to make.
        Assert.Equal("Codes up to 3 are made already; a last number from 4 makes the next ones.", tool.statusText.Text);

        Batch("Q", "many");
        Assert.Equal("The last number must be a whole number, such as 40. Nothing was made.", tool.statusText.Text);
    }

    [Theory]
    [InlineData("64", true)]
    [InlineData("20", false)]
    [InlineData("5000", false)]
    [InlineData("big", false)]
    public void The_size_field_sets_the_side_of_the_pictures(string size, bool made)
    {
        // Collects the pixel size of each encoder call, so an empty list also proves that a
        // refused size never reached the encoder.
        var sides = new List<int>();
        var window = s.Canvas.CreateChild("QrBatchSized");
        window.Rect.Stretch();
        var sized = QrBatchWindowBuilder.Build(window, new SideRecorder(sides), folder, 300);
        s.Step();
        // The 300 given to the builder shows up as the field's starting text, before the test
        // overwrites it.
        Assert.Equal("300", sized.inputFieldSize!.Text);
        sized.inputFieldPattern!.Text = "S";
        sized.inputFieldQuantity!.Text = "2";
        sized.inputFieldSize.Text = size;
        // The other window of the fixture lies under this one.
        tool.Owner.SetActive(false);

        s.Click(sized.bCreateQRCode!.Owner);

        // Two codes are asked for, so an accepted size of 64 is recorded twice.
        Assert.Equal(made ? [64, 64] : [], sides);
        if (!made)
            Assert.Equal($"The size must be a whole number of pixels from {CreateQRCodeScript.MIN_SIZE} to {CreateQRCodeScript.MAX_SIZE}. Nothing was made.", sized.statusText!.Text);
    }

    private sealed class SideRecorder(List<int> sides) : IQrPictureWriter
    {
        /// <summary>
        /// The single byte is no valid picture, which does not matter here because the test looks
        /// at the sizes and not at the files.
        /// </summary>
        public byte[] EncodePng(string payload, int sizePx)
        {
            sides.Add(sizePx);
            return [1];
        }
    }

    [Fact]
    public void The_folder_button_shows_the_output_folder()
    {
        // The folder does not exist before the click, so the button has to create it before
        // handing its full path to the opener.
        s.Click(tool.bOpenDialogPath!.Owner);

        Assert.Equal([Path.GetFullPath(folder)], s.Opener.OpenedFolders);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>
    /// The rows cover numbers below the first code, text that is no number, an empty field, and a
    /// value beyond the range of a 32-bit integer. In each case the counter must stay at 1.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("three")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_last_number_that_makes_nothing(string last)
    {
        Assert.Empty(Batch("Q", last));
        Assert.Equal(1, tool.activeCount);
    }

    /// <summary>
    /// The number is still joined with an underscore, giving "_1". The scan rule needs the prefix
    /// in front of the first underscore, so such a code is not accepted.
    /// </summary>
    [Fact]
    public void An_empty_pattern_gives_codes_the_scan_screen_rejects() =>
        Assert.Equal(["_1.png", "_2.png"], Batch("", "2"));

    [Fact]
    public void A_code_that_cannot_be_encoded_ends_the_batch_there()
    {
        // Codes 1 and 2 are written, 3 is refused, and 4 and 5 are not made. The counter stays on
        // 3, the code that failed.
        writer.Refuse = "Q_3";
        Assert.Equal(["Q_1.png", "Q_2.png"], Batch("Q", "5"));
        Assert.Equal(3, tool.activeCount);
    }

    [Fact]
    public void A_file_that_cannot_be_written_ends_the_batch_with_the_counter_there()
    {
        // A folder holds the name of the third picture.
        Directory.CreateDirectory(Path.Combine(folder, "Q_3.png"));

        Assert.Equal(["Q_1.png", "Q_2.png"], Batch("Q", "5"));
        Assert.Equal(3, tool.activeCount);
        Assert.False(File.Exists(Path.Combine(folder, "Q_4.png")));

        // Once the obstacle is gone the next batch starts at the code that failed.
        Directory.Delete(Path.Combine(folder, "Q_3.png"));
        // The counter stayed at 3 after the failure, so a last number of 4 gives exactly two
        // files.
        Assert.Equal(["Q_3.png", "Q_4.png"], Batch("Q", "4"));
    }

    [Fact]
    public void An_output_folder_that_is_a_file_makes_nothing()
    {
        // Created by hand because the blocking file needs a parent folder.
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "a file, not a folder");
        tool.setActivePath(file);

        Assert.Empty(Batch("Q", "2"));
        Assert.Equal(1, tool.activeCount);
    }

    [Fact]
    public void The_headless_run_prints_each_file_it_writes()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // This route takes its folder, size and writer as arguments and needs no window. It
        // returns the exit status and prints one full path per file.
        int code = QrBatchCommand.Run("QalVindrQuestion", "2", folder, 64, writer, output, error);

        Assert.Equal(0, code);
        Assert.Equal(
            [Path.Join(folder, "QalVindrQuestion_1.png"), Path.Join(folder, "QalVindrQuestion_2.png")],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // A last number that is not numeric gives status 2, in contrast to the 0 above.
        Assert.Equal(2, QrBatchCommand.Run("Q", "two", folder, 64, writer, output, error));
    }

    [Fact]
    public void The_command_line_reaches_the_same_run()
    {
        var command = QrBatchCommand.Create(() => writer);
        var output = new StringWriter();
        // No --size is given, so this also shows that the option may be left out.
        var parse = command.Parse(["--pattern", "Q", "--last", "1", "--out", folder]);
        parse.InvocationConfiguration.Output = output;

        Assert.Equal(0, parse.Invoke());
        Assert.Equal(Path.Join(folder, "Q_1.png"), output.ToString().Trim());
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/x")]
    public void A_pattern_that_would_leave_the_folder_makes_nothing(string pattern)
    {
        // The output folder lies one level below the test folder, so "../x" would land in the test
        // folder itself. Finding no test folder afterwards rules out a file at either level.
        var inside = Path.Combine(folder, "inside");
        tool.setActivePath(inside);

        Assert.Empty(Batch(pattern, "2"));
        Assert.Equal(1, tool.activeCount);
        Assert.False(Directory.Exists(folder), "something was written");
    }

    [Theory]
    [InlineData("qr-batch", "--pattern", "Q", "--last", "0")]
    [InlineData("qr-batch", "--pattern", "Q", "--last", "-3")]
    [InlineData("qr-batch", "--pattern", "Q", "--last", "many")]
    [InlineData("qr-batch", "--pattern", "../x", "--last", "1")]
    [InlineData("qr-batch", "--pattern", "sub/x", "--last", "1")]
    [InlineData("qr-batch", "--pattern", "..", "--last", "1")]
    [InlineData("qr-batch", "--pattern", "Q")]
    [InlineData("qr-batch", "--pattern", "Q", "--last", "1", "--size", "0")]
    [InlineData("qr-batch", "--pattern", "Q", "--last", "1", "--size", "big")]
    [InlineData("qr-batch", "--colour", "red")]
    [InlineData("serve-catalogue", "--port", "80")]
    [InlineData("serve-catalogue", "--urls", "notaurl")]
    [InlineData("serve-catalogue", "--urls", "ftp://127.0.0.1:21")]
    [InlineData("serve-catalogue", "--urls", "http://127.0.0.1:8080/sub")]
    [InlineData("--window", "450")]
    public void Every_usage_error_ends_with_the_one_usage_status(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var outFolder = Path.Combine(folder, "out");

        // The output option is added to the qr-batch rows alone. The other rows exercise
        // serve-catalogue and the app's own options through the same parser. A null result means
        // there is no app to start, and the status comes back in code.
        var options = AppOptions.Parse([.. args, .. args[0] == "qr-batch" ? new[] { "--out", outFolder } : []], output, error, out var code,
            QalVindr.catalogue.ServeCatalogueCommand.Create(output, error), QrBatchCommand.Create(() => writer));

        Assert.Null(options);
        Assert.Equal(ExitCodes.UsageError, code);
        // One line that says what is wrong and where to read more, not the whole help.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
        // The output path is a child of this folder, so creating it would have created this one
        // too.
        Assert.False(Directory.Exists(folder), "something was written");
    }

    [Fact]
    public void A_batch_into_a_folder_that_cannot_be_made_says_why()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Lies outside the test folder, so Dispose does not remove it and the finally block has
        // to.
        var blocker = Path.Combine(Path.GetTempPath(), "qalvindr-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            AppOptions.Parse(["qr-batch", "--pattern", "Q", "--last", "2", "--out", Path.Combine(blocker, "codes")], output, error, out var code, QrBatchCommand.Create(() => writer));

            // The arguments are valid and the run itself fails, so the status is Failure and not
            // UsageError.
            Assert.Equal(ExitCodes.Failure, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The path is that of the first picture, and the single line shows that the second was
            // not reported as well.
            Assert.StartsWith(Path.Combine(blocker, "codes", "Q_1.png") + " could not be written: ", line, StringComparison.Ordinal);
            Assert.DoesNotContain("log", line, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
