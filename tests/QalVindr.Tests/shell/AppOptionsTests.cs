
/*
 * Checks how command line arguments become an options record, or an exit code with text for the
 * user. Parsing writes to the two writers it is given and returns null options when the program
 * should end, so a caller must look at the exit code in that case. The cases cover defaults, each
 * kind of bad value, help, camera names, the data folder and a demo command that runs in place of
 * the app. File system cases use temporary paths, because the parser looks at the real disk.
 */
using QalVindr.shell.commandline;

namespace QalVindr.Tests.shell;

public class AppOptionsTests
{
    /// <summary>
    /// Gives each call fresh writers, so what a test reads from output and error comes from that
    /// one parse.
    /// </summary>
    private static (AppOptions? Options, int ExitCode, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = AppOptions.Parse(args, output, error, out var exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (options, exitCode, _, _) = Parse();
        Assert.Equal(AppOptions.Default, options);
        Assert.Equal(0, exitCode);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (options, _, _, _) = Parse("--data-dir", "/tmp/q", "--catalogue-url", "http://127.0.0.1:9000/questions-v1.json", "--window", "600x900");
        // WindowSizeGiven records that the size was asked for, which the numbers alone could not
        // tell when they equal the default.
        Assert.Equal(new AppOptions("/tmp/q", "http://127.0.0.1:9000/questions-v1.json", 600, 900, WindowSizeGiven: true), options);
    }

    /// <summary>
    /// Both window sides must be positive whole numbers, and a catalogue address must be a full web
    /// address. After "webcam:" a plain number must follow: a space, a minus sign or nothing is
    /// refused, and 99999999999 is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--window", "600")]
    [InlineData("--window", "0x800")]
    [InlineData("--window", "ax800")]
    [InlineData("--window", "-450x800")]
    [InlineData("--catalogue-url", "ftp://host/questions-v1.json")]
    [InlineData("--catalogue-url", "questions-v1.json")]
    [InlineData("--unknown", "x")]
    [InlineData("--camera", "webcam:abc")]
    [InlineData("--camera", "webcam:-1")]
    [InlineData("--camera", "webcam:")]
    [InlineData("--camera", "WEBCAM: 1")]
    [InlineData("--camera", "webcam:99999999999")]
    [InlineData("--camera-fps", "0")]
    [InlineData("--camera-fps", "fast")]
    [InlineData("--camera-fps", "1000")]
    public void A_bad_argument_ends_with_a_message_and_the_usage_exit_code(string option, string value)
    {
        var (options, exitCode, output, error) = Parse(option, value);
        Assert.Null(options);
        Assert.Equal(ExitCodes.UsageError, exitCode);
        // One line, not the whole help under it.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith(" See 'qalvindr --help'.", line.TrimEnd(), StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_lists_the_options_and_ends_the_program()
    {
        var (options, exitCode, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, exitCode);
        Assert.Contains("--data-dir <DIR>", output);
        Assert.Contains("--catalogue-url <URL>", output);
        Assert.Contains("--window <WIDTHxHEIGHT>", output);
        // The remembered size wins over the first-start size, and the help says so.
        Assert.Contains("[default: the size it was left at, else 450x800]", output);
    }

    /// <summary>
    /// The "webcam:" prefix may be written in any case, but the colon decides:
    /// "webcam-pictures/code.png" is a path. The option keeps the text as typed, so "Webcam:1"
    /// stays capitalised.
    /// </summary>
    [Theory]
    [InlineData("webcam:0")]
    [InlineData("webcam:3")]
    [InlineData("Webcam:1")]
    [InlineData("qr-codes")]
    [InlineData("webcam-pictures/code.png")]
    public void A_webcam_number_or_a_path_is_a_camera(string camera)
    {
        var (options, exitCode, _, error) = Parse("--camera", camera);
        Assert.True(exitCode == 0, error);
        Assert.Equal(camera, options!.Camera);
    }

    /// <summary>
    /// Without the option the rate stays null, so later code can tell "not given" from a number.
    /// Fractions are written with a point.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("15", 15.0)]
    [InlineData("29.97", 29.97)]
    public void A_recording_plays_at_the_rate_given(string? rate, double? expected)
    {
        var (options, exitCode, _, error) = rate == null ? Parse("--camera", "camera.mjpeg") : Parse("--camera", "camera.mjpeg", "--camera-fps", rate);
        Assert.True(exitCode == 0, error);
        Assert.Equal(expected, options!.CameraFramesPerSecond);
    }

    [Theory]
    [InlineData("", "is a file, not a folder.")]
    [InlineData("data", "cannot be created: '")]
    [InlineData("data/deeper", "cannot be created: '")]
    public void A_data_folder_that_is_or_lies_under_a_file_is_a_usage_error_in_one_line(string below, string reason)
    {
        // GetTempFileName creates the file, so an empty "below" tests the file itself and the
        // other rows test folders that would lie beneath it.
        var file = Path.GetTempFileName();
        try
        {
            var folder = below.Length == 0 ? file : Path.Combine(file, below);

            var (options, exitCode, _, error) = Parse("--data-dir", folder);

            Assert.Null(options);
            Assert.Equal(ExitCodes.UsageError, exitCode);
            Assert.Contains($"The data folder '{folder}' {reason}", error);
            // Stack trace lines begin with this text, so its absence shows that the exception was
            // not dumped on the user.
            Assert.DoesNotContain("   at ", error);
            Assert.True(File.Exists(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_yet_is_accepted_and_not_made_while_parsing()
    {
        // The random part makes the parent folder new as well. Checking the parent afterwards
        // proves that neither level was created.
        var folder = Path.Combine(Path.GetTempPath(), "qalvindr-not-yet-" + Guid.NewGuid().ToString("N"), "data");

        var (options, exitCode, _, _) = Parse("--data-dir", folder);

        Assert.Equal((folder, 0), (options?.DataDir, exitCode));
        Assert.False(Directory.Exists(Path.GetDirectoryName(folder)));
    }

    [Fact]
    public void Demo_is_a_command_listed_in_the_help_that_opens_its_window_instead_of_the_app()
    {
        var opened = 0;
        var output = new StringWriter();
        var help = AppOptions.Parse(["--help"], output, TextWriter.Null, out _, ToolkitDemoCommand.Create(_ => ++opened));
        Assert.Null(help);
        Assert.Contains(ToolkitDemoCommand.NAME, output.ToString());
        Assert.Equal(0, opened);

        // A starting value other than null separates a callback that never ran from one that
        // received no folder.
        string? folder = "unset";
        var demo = AppOptions.Parse([ToolkitDemoCommand.NAME, "--data-dir", "/tmp/q"], TextWriter.Null, TextWriter.Null, out var exitCode,
            ToolkitDemoCommand.Create(dir => { folder = dir; return 40 + ++opened; }));
        Assert.Null(demo);
        Assert.Equal(1, opened);
        // The callback returns 40 + 1, so 41 shows that its own result becomes the exit code.
        // Options are null here although nothing went wrong.
        Assert.Equal(41, exitCode);
        Assert.Equal("/tmp/q", folder);
    }
}
