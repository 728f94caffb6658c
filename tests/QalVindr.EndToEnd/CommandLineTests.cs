/*
 * Starts the real program as a child process and judges it by its exit code, its two output
 * streams and the files it leaves. AppProcess.Run waits for the end and returns everything at
 * once; AppProcess.Start gives a live process, which the server test needs because it must see the
 * server ready before it sends a signal. Apart from the window size test, which acquires its own X
 * display, each test first calls OnLinux, which ends it on other systems. Files go to a temporary
 * folder that Dispose deletes.
 */
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using StbImageSharp;

namespace QalVindr.EndToEnd;

/// <summary>The real program on machines without a display, with odd arguments, and stopped by signals.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// One test demands this prefix on stderr and another demands its absence, so a changed wording
    /// must be changed here too, or the second would pass without checking anything.
    /// </summary>
    private const string NoDisplayPrefix = "QalVindr needs a graphical display: ";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rows of a theory do not
    /// see each other's files.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-cli-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static Dictionary<string, string?> WithoutDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>An X display name that no server answers.</summary>
    private static string DeadDisplay()
    {
        // Counts up until a number has neither a socket nor a lock file: if X950 has a socket and
        // 951 has neither, the result is ":951".
        for (int n = 950; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return $":{n}";
        }
    }

    private static bool OnLinux()
    {
        // On CI a wrong system fails the run instead of skipping, so the tests cannot drop out
        // unnoticed.
        if (OperatingSystem.IsLinux())
            return true;
        if (Tools.OnCi)
            Assert.Fail("These tests need Linux.");
        Assert.Skip("These tests need Linux.");
        // Not reached, as Fail and Skip both throw; the method just has to return a value here.
        return false;
    }

    /// <summary>
    /// Each row holds DISPLAY, WAYLAND_DISPLAY and a fragment of the expected message. "dead" is a
    /// marker, not a display name: the test replaces it with an unused one when it runs.
    /// </summary>
    public static TheoryData<string?, string?, string> MissingDisplays => new()
    {
        { null, null, "DISPLAY is not set" },
        { null, "wayland-0", "XWayland" },
        { "dead", null, "no X server answers" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_with_one(string? display, string? wayland, string reason)
    {
        if (!OnLinux())
            return;
        var data = Path.Combine(temp, "data");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display == "dead" ? DeadDisplay() : display, ["WAYLAND_DISPLAY"] = wayland };

        // A qr-batch without options is refused like the windowed commands, while with a pattern
        // or --help it runs without a display, as the tests below show.
        foreach (var args in new[] { new[] { "--data-dir", data }, ["demo", "--data-dir", data], ["qr-batch"] })
        {
            var (code, stdout, stderr) = AppProcess.Run(environment, args);

            Assert.True(code == 1, $"exit {code} for {string.Join(' ', args)}:\n{stdout}{stderr}");
            // Single fails on no line as well as on two; the empty piece after the final newline
            // is dropped first.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(NoDisplayPrefix, line, StringComparison.Ordinal);
            Assert.Contains(reason, line, StringComparison.Ordinal);
            Assert.Equal("", stdout);
            // Nothing was started before the check: no data folder, no log.
            Assert.False(Directory.Exists(data), "the data folder was made before the display was checked");
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("qr-batch", "--help")]
    public void Commands_that_need_no_window_run_without_a_display(params string[] args)
    {
        if (!OnLinux())
            return;

        var (code, stdout, stderr) = AppProcess.Run(WithoutDisplay(), args);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        Assert.DoesNotContain(NoDisplayPrefix, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_batch_of_codes_is_made_without_a_display()
    {
        if (!OnLinux())
            return;
        var output = Path.Combine(temp, "codes");

        var (code, stdout, stderr) = AppProcess.Run(WithoutDisplay(), "qr-batch", "--pattern", "QalVindrQuestion", "--last", "2", "--out", output, "--size", "64");

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["QalVindrQuestion_1.png", "QalVindrQuestion_2.png"], Directory.GetFiles(output).Select(Path.GetFileName).Order());
    }

    // Into a pipe, as scripts read it, the code's control characters and group separators come out as they are.
    [Fact]
    public void Scan_file_into_a_pipe_prints_the_text_as_read()
    {
        if (!OnLinux())
            return;
        var picture = Path.Combine(temp, "controls.png");
        File.WriteAllBytes(picture, PictureCodec.EncodePng(QrEncoder.Encode("\u0001\u0010AD:\u001D10\tx\\", 300)));

        var (code, stdout, stderr) = AppProcess.Run(WithoutDisplay(), "scan-file", picture);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        // A tab parses the line into path and text, so a tab within the text is written as \t and
        // a backslash is doubled; the other control characters pass unchanged.
        Assert.Equal(picture + "\t\u0001\u0010AD:\u001D10\\tx\\\\\n", stdout);
    }

    [Theory]
    [InlineData(AppProcess.SIGTERM)]
    [InlineData(AppProcess.SIGINT)]
    public void The_catalogue_server_stops_on_a_signal_and_says_so(int signal)
    {
        if (!OnLinux())
            return;
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        using var server = AppProcess.Start(WithoutDisplay(), "serve-catalogue", "--urls", "http://127.0.0.1:0");
        // The signal must wait for this line: sent during startup, it could end the process before
        // the server is ready to handle it.
        Assert.True(server.WaitForOutput("Serving ", TimeSpan.FromSeconds(60)), "the server did not start:\n" + server.Stdout + server.Stderr);
        if (server.Ignores(signal))
        {
            // A signal ignored by whoever started the tests stays ignored in the child, as it should.
            if (Tools.OnCi)
                Assert.Fail($"Signal {signal} is ignored by the test run; the test cannot send it.");
            Assert.Skip($"Signal {signal} is ignored by the test run; the test cannot send it.");
        }

        server.Signal(signal);

        // Generous for a loaded machine; the server itself stops at once.
        var code = server.WaitForExit(TimeSpan.FromSeconds(10));
        // A null code means the process was still running when the wait ended, which is told apart
        // from a wrong exit code.
        Assert.True(code != null, "the server did not stop on the signal:\n" + server.Stdout);
        Assert.Equal(0, code);
        Assert.EndsWith("Stopped.", server.Stdout.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_larger_than_the_screen_opens_cut_down_to_it()
    {
        using var display = XDisplay.Acquire(privateServer: true);
        var shot = Path.Combine(temp, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", Path.Combine(temp, "data"), "--window", "100000x100000", "--screenshot-after", "5", shot);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        // The picture's size stands for the window's size, so a window left at 100000x100000 or
        // shrunk too far would show here.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((XDisplay.ScreenWidth, XDisplay.ScreenHeight), (image.Width, image.Height));
    }
}
