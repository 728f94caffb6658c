/*
 * Runs the scan-file command on pictures written into a temporary folder and checks its lines, its
 * exit code and its error text. Write puts a picture on disk, and ScanFiles sends the paths
 * through the command line parser as a user's call would go. Tests that need a chosen decoder or
 * terminal flag call ScanFileCommand.Run directly with their own writers. A result line is the
 * path, a tab, then the code's text or "no code", in the order of the arguments. xUnit makes a new
 * instance for each test case, so no two cases share a folder, and Dispose deletes it afterwards.
 */
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using QalVindr.scan;
using QalVindr.shell.commandline;

namespace QalVindr.Tests.scan;

/// <summary>"scan-file": one line per picture with its code's text or "no code", and an exit status over all of them.</summary>
public sealed class ScanFileCommandTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-scan-file-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private string Write(string name, Picture picture)
    {
        var path = Path.Combine(temp, name);
        File.WriteAllBytes(path, PictureCodec.EncodePng(picture));
        return path;
    }

    /// <summary>
    /// Parsing runs the command itself: Parse then returns null instead of options, and the exit
    /// code comes back through the out parameter. Output is cut at line feeds, so a line break left
    /// unescaped in a name or text would show up as an extra line and fail the comparison.
    /// </summary>
    private static (int Code, string[] Lines, string Error) ScanFiles(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = AppOptions.Parse([ScanFileCommand.NAME, .. args], output, error, out var code, ScanFileCommand.Create());
        Assert.Null(options);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Works on a clone, so the given picture stays as it was. Pixels take four bytes, and the
    /// fourth (i % 4 == 3) is skipped: a pixel 0,0,0,255 becomes 255,255,255,255, dark turned light
    /// with its last byte kept.
    /// </summary>
    private static Picture Inverted(Picture picture)
    {
        var pixels = (byte[])picture.Pixels.Clone();
        for (int i = 0; i < pixels.Length; i++)
            if (i % 4 != 3)
                pixels[i] = (byte)(255 - pixels[i]);
        return new Picture(picture.Width, picture.Height, pixels);
    }

    /// <summary>
    /// Four bytes a pixel, all at 255, make an even picture with no contrast for a decoder to find;
    /// a side of 400 takes 640,000 bytes.
    /// </summary>
    private static Picture Blank(int side)
    {
        var pixels = new byte[side * side * 4];
        Array.Fill(pixels, (byte)255);
        return new Picture(side, side, pixels);
    }

    [Fact]
    public void Every_file_with_a_code_prints_its_text_and_the_run_succeeds()
    {
        var plain = Write("plain.png", QrEncoder.Encode("QalVindrQuestion_7", 300));
        var inverted = Write("inverted.png", Inverted(QrEncoder.Encode("QalVindrQuestion_8", 300)));
        // This payload holds a real tab, a real line feed and a backslash, the characters that
        // would break the format of one line and one separating tab for each file.
        var lines = Write("lines.png", QrEncoder.Encode("one\ttwo\nthree\\", 300));

        var (code, output, error) = ScanFiles(plain, inverted, lines);

        // The error text is the assertion's message, so a failing run shows the reason the command
        // gave.
        Assert.True(code == ExitCodes.Success, error);
        Assert.Equal([plain + "\tQalVindrQuestion_7", inverted + "\tQalVindrQuestion_8", lines + "\tone\\ttwo\\nthree\\\\"], output);
    }

    // The batch tool's smallest pictures hold one pixel a module; each size from there up is read back.
    [Theory]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(77)]
    [InlineData(96)]
    [InlineData(130)]
    public void Codes_of_the_batch_tool_are_read_back_from_64_px_up(int size)
    {
        // The ids run from 83 to 996, so each size is tried on twelve different patterns with two
        // and three digits. The file name repeats the payload, which lets the expected text be
        // taken from the path below.
        var files = Enumerable.Range(1, 12).Select(n =>
        {
            var path = Path.Combine(temp, $"QalVindrQuestion_{n * 83}.png");
            File.WriteAllBytes(path, new QrPngWriter().EncodePng($"QalVindrQuestion_{n * 83}", size));
            return path;
        }).ToArray();

        var (code, output, error) = ScanFiles(files);

        Assert.True(code == ExitCodes.Success, string.Join("\n", output) + error);
        Assert.Equal(files.Select(f => f + "\t" + Path.GetFileNameWithoutExtension(f)), output);
    }

    // Redirected, as scripts read it: the text as read, so control characters and group separators are kept.
    [Fact]
    public void Into_a_pipe_or_file_the_text_is_exact_but_for_backslashes_tabs_and_line_breaks()
    {
        // The payload has a backslash followed by the letter n, and then a real carriage return
        // and line feed. Doubling the backslash keeps the two apart: the first is printed as \\n,
        // the real breaks as \r\n in escaped form. U+2028 and the bidi mark pass unchanged.
        var controls = Write("controls.png", QrEncoder.Encode("\u0001\u0010AD:\u001D10\u2028x\u202E\\n\r\n", 300));

        var (_, output, _) = ScanFiles(controls);

        Assert.Equal([controls + "\t\u0001\u0010AD:\u001D10\u2028x\u202E\\\\n\\r\\n"], output);
    }

    [Fact]
    public void A_file_without_a_code_or_not_a_picture_says_no_code_and_the_run_fails()
    {
        var code1 = Write("code.png", QrEncoder.Encode("QalVindrQuestion_1", 256));
        var blank = Write("blank.png", Blank(400));
        var notPicture = Path.Combine(temp, "notes.png");
        File.WriteAllText(notPicture, "not a picture");
        var missing = Path.Combine(temp, "missing.png");

        // The blank picture comes first, so the readable one after it shows that the run goes on
        // after a miss. One miss is enough for a failing exit code, however many other files are
        // read.
        var (code, output, error) = ScanFiles(blank, code1, notPicture, missing);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal([blank + "\tno code", code1 + "\tQalVindrQuestion_1", notPicture + "\tno code", missing + "\tno code"], output);
        Assert.Contains(notPicture, error);
        Assert.Contains(missing, error);
    }

    [Fact]
    public void On_a_terminal_control_format_and_bidi_characters_in_codes_and_file_names_are_printed_as_escapes()
    {
        // The payload also spells out a backslash and u0041 as plain characters. Its backslash is
        // printed doubled, so text that merely looks like an escape can't be mistaken for one the
        // command made.
        var hostile = Write("clear\u001b[2J\u202Egnp.png", QrEncoder.Encode("x\u001b[2J\u0007\u0000\u202Ey\\u0041\u001D10\u2028x", 300));
        var missing = Path.Combine(temp, "gone\nok\u001b.png");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ScanFileCommand.Run([hostile, missing], new QrBlockDecoder(), output, error, terminal: true);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal([
            Path.Combine(temp, "clear\\u001b[2J\\u202egnp.png") + "\tx\\u001b[2J\\u0007\\u0000\\u202ey\\\\u0041\\u001d10\\u2028x",
            Path.Combine(temp, "gone\\nok\\u001b.png") + "\tno code",
        ], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The reason for the missing file repeats its name, so the name has to be escaped there
        // too. Its line feed would otherwise split the single reason into two lines.
        Assert.DoesNotContain('\u001b', error.ToString());
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Redirected_a_file_name_keeps_its_characters_but_not_its_line_breaks()
    {
        // Unlike on a terminal, the escape character stays as it is; only the line feed and the
        // backslash are rewritten.
        var missing = Path.Combine(temp, "gone\nok\u001b\\.png");
        var output = new StringWriter();

        ScanFileCommand.Run([missing], new QrBlockDecoder(), output, new StringWriter(), terminal: false);

        Assert.Equal(Path.Combine(temp, "gone\\nok\u001b\\\\.png") + "\tno code" + Environment.NewLine, output.ToString());
    }

    // Only the process's own standard output, not redirected, can be a terminal.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void Escapes_for_a_terminal_only_on_standard_output_that_is_not_redirected(bool standardOutput, bool redirected, bool terminal)
    {
        // This writer plays the process's own standard output. The output is the same object only
        // when standardOutput is true, so the cases differ by identity and not by type.
        var console = new StringWriter();
        var output = standardOutput ? console : new StringWriter();

        Assert.Equal(terminal, ScanFileCommand.WritesToTerminal(output, console, redirected));
    }

    [Fact]
    public async Task Pipes_devices_and_huge_files_are_no_code_with_a_reason_at_once()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("Pipes and /dev/zero are Linux things here.");
        var fifo = Path.Combine(temp, "code.fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        var huge = Path.Combine(temp, "huge.png");
        // Setting the length gives a file one byte over the limit without writing its content.
        using (var file = new FileStream(huge, FileMode.CreateNew))
            file.SetLength(PictureCodec.MaxFileBytes + 1);
        try
        {
            // Opening a pipe that has no writer can block, and /dev/zero never ends. The scan
            // therefore runs on another thread, and the 20 second limit turns a hang into a failed
            // test; it only stops the waiting, not the blocked thread.
            var (code, output, error) = await Task.Run(() => ScanFiles(fifo, "/dev/zero", huge), TestContext.Current.CancellationToken)
                .WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

            Assert.Equal(ExitCodes.Failure, code);
            Assert.Equal([fifo + "\tno code", "/dev/zero\tno code", huge + "\tno code"], output);
            var reasons = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, reasons.Length);
            Assert.Contains("not a regular file", reasons[0], StringComparison.Ordinal);
            Assert.Contains("not a regular file", reasons[1], StringComparison.Ordinal);
            Assert.Contains("larger than 64 MiB", reasons[2], StringComparison.Ordinal);
        }
        finally
        {
            // Lets go of a reader left waiting on the pipe, had there been one.
            _ = Task.Run(() => File.WriteAllText(fifo, "x"), TestContext.Current.CancellationToken);
        }
    }

    [Fact]
    public void A_decoder_that_throws_on_one_file_leaves_the_others_read()
    {
        var first = Write("first.png", Blank(50));
        var second = Write("second.png", Blank(50));
        var decoder = new FakeDecoder();
        // One answer serves one file, in order: the exception for the first, the text for the
        // second. Both pictures are blank, so the text can only come from the fake.
        decoder.Answers.AddRange([new InvalidOperationException("broken grid"), "QalVindrQuestion_3"]);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ScanFileCommand.Run([first, second], decoder, output, error, terminal: false);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal([first + "\tno code", second + "\tQalVindrQuestion_3"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(first + ": the decoder failed: broken grid", error.ToString());
    }

    [Fact]
    public void No_picture_named_is_a_usage_error()
    {
        var (code, output, _) = ScanFiles();

        Assert.Equal(ExitCodes.UsageError, code);
        // Result lines hold a tab, so its absence shows that no picture was reported, whatever
        // else was printed.
        Assert.DoesNotContain(output, line => line.Contains('\t'));
    }
}
