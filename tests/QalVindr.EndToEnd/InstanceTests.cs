/*
 * Runs the windowed app on a private X display and checks how it meets a second start, a kill, a
 * stopping signal and a camera path that is no ordinary file. Tests that need a live app get it
 * from StartShown, which returns once the app has written its first-frame stamp, so that later
 * steps meet a running window. Starts within a test share one data folder, and much of the
 * evidence is read from there: the log, window.json and the instance.raise request file.
 */
namespace QalVindr.EndToEnd;

/// <summary>Two real app processes on one data folder, and the app ended by a signal instead of its close button.</summary>
public sealed class InstanceTests : IDisposable
{
    /// <summary>
    /// Limits the wait for a first frame and for an exit; a passing test goes on as soon as the
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string temp = Directory.CreateTempSubdirectory("qalvindr-instance-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private string Data => Path.Combine(temp, "data");

    private string FirstFrame => Path.Combine(temp, "first-frame");

    /// <summary>
    /// The second variable names the file whose appearance StartShown takes as the sign of a drawn
    /// frame.
    /// </summary>
    private Dictionary<string, string?> On(XDisplay display) => new()
    {
        ["DISPLAY"] = display.Name,
        ["QALVINDR_FIRST_FRAME_STAMP"] = FirstFrame,
    };

    /// <summary>
    /// The stamp file is not removed afterwards, so this waits properly just once per test; a
    /// second call in the same test would find the old file and return at once.
    /// </summary>
    private AppProcess StartShown(XDisplay display, params string[] args)
    {
        var app = AppProcess.Start(On(display), ["--data-dir", Data, .. args]);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FirstFrame), Timeout), "The first app showed no frame:\n" + app.Stdout + app.Stderr);
        return app;
    }

    [Fact]
    public void A_second_app_on_the_same_data_folder_says_so_and_ends_and_a_killed_one_leaves_no_lock()
    {
        using var display = XDisplay.Acquire(privateServer: true);
        using var first = StartShown(display, "--window", "450x800");

        // If the second app wrongly opened a window, the screenshot option would leave second.png
        // behind, which is checked below.
        var (code, stdout, stderr) = AppProcess.Run(On(display), "--data-dir", Data, "--window", "450x800", "--screenshot-after", "3", Path.Combine(temp, "second.png"));

        Assert.True(code == 1, $"exit {code}:\n{stdout}{stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"QalVindr is already running with this data folder ({Path.GetFullPath(Data)}).", line);
        Assert.False(File.Exists(Path.Combine(temp, "second.png")), "The second app opened a window.");
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(Data, "qalvindr.log")), l => l.Contains("second.png", StringComparison.Ordinal));
        // The first one was asked for its window and took the request.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(Path.Combine(Data, "instance.raise")), TimeSpan.FromSeconds(20)), "The running app never took the request to show its window.");
        // The vanished request file shows that the request was taken; the log line shows that it
        // was acted on. The log may follow a little later, hence a wait of its own.
        Assert.True(SpinWait.SpinUntil(() => LogHas("Another start asked for the window"), TimeSpan.FromSeconds(20)), "The running app did not raise its window.");

        // Commands that need neither a window nor the user's data run beside it.
        var codes = AppProcess.Run(On(display), "qr-batch", "--pattern", "P", "--last", "1", "--out", Path.Combine(temp, "codes"), "--size", "64");
        Assert.True(codes.ExitCode == 0, codes.Stdout + codes.Stderr);

        // A crash: the system lets the lock go with the process.
        first.Signal(9);
        // Signal 9 cannot be caught, so the app gets no chance to clean up. The next start must
        // wait for the process to be gone, or it could still meet the lock.
        Assert.NotNull(first.WaitForExit(Timeout));
        var again = AppProcess.Run(On(display), "--data-dir", Data, "--window", "450x800", "--screenshot-after", "3", Path.Combine(temp, "again.png"));
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}:\n{again.Stdout}{again.Stderr}");
    }

    // The log is written by the running app; it is read as the app shares it.
    private bool LogHas(string text)
    {
        // Sharing for write and delete lets the app keep its log open meanwhile. Each call opens
        // the file afresh, so polling sees new lines; the file must already exist.
        using var stream = new FileStream(Path.Combine(Data, "qalvindr.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AppProcess.SIGTERM)]
    [InlineData(AppProcess.SIGINT)]
    public void A_signal_ends_the_app_as_its_close_button_does(int signal)
    {
        using var display = XDisplay.Acquire(privateServer: true);
        using var app = StartShown(display);
        // An ignored signal is inherited by child processes, so sending it would just run into the
        // timeout and look like a fault of the app.
        if (app.Ignores(signal))
        {
            if (Tools.OnCi)
                Assert.Fail($"Signal {signal} is ignored by the test run; the test cannot send it.");
            Assert.Skip($"Signal {signal} is ignored by the test run; the test cannot send it.");
        }

        app.Signal(signal);

        var code = app.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit {code}:\n{app.Stdout}{app.Stderr}");
        // Death by the signal itself would give another exit code and skip the shutdown work, so
        // the saved window state and the log line prove an orderly quit.
        Assert.True(File.Exists(Path.Combine(Data, "window.json")), "window.json was not written.");
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, "qalvindr.log")), l => l.Contains("Quit requested.", StringComparison.Ordinal));
    }
    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never comes to an end, so a camera
    /// file read without a check would hang or grow without limit.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void A_camera_that_is_a_pipe_or_a_device_neither_hangs_nor_fills_memory(string camera)
    {
        using var display = XDisplay.Acquire(privateServer: true);
        if (camera == "fifo")
        {
            // "fifo" is a marker, since the temporary path is unknown when the rows are written;
            // /dev/zero is passed on as it is. The pipe must exist before the app starts, hence
            // the wait for mkfifo.
            camera = Path.Combine(temp, "code.fifo");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [camera]);
            mkfifo.WaitForExit();
        }
        var shot = Path.Combine(temp, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(On(display), "--data-dir", Data, "--window", "450x800", "--camera", camera, "--screenshot-after", "60", shot);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        Assert.True(File.Exists(shot));
        // The exit code and the screenshot show that the app kept running; this line shows that it
        // noticed the path and refused it.
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, "qalvindr.log")), l => l.Contains("not a regular file", StringComparison.Ordinal));
    }
}
