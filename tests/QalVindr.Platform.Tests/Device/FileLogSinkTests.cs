/*
 * Runs the log sink against a real temporary folder to check three things: rolling at the size cap
 * under parallel writers, replacing a pipe or device found at the log's path, and resuming after
 * failed writes. Each test builds its own sink on the folder, which the sink may have to create,
 * and then reads the files back from disk. Dispose removes the folder if it exists.
 */
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qalvindr-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Rolls_to_a_single_older_file_when_over_the_cap_and_loses_no_line_across_threads()
    {
        using var sink = new FileLogSink(folder, "qalvindr.log", maxBytes: 4096);

        // An info line here is 40 characters plus a newline, 41 bytes, so 99 lines (4059 bytes)
        // fit under 4096 and a hundredth would not. The 401 lines written exceed two files, so the
        // oldest are gone by the end and the checks below cover the lines that remain.
        Parallel.For(0, 400, i => sink.Write(LogLevel.Info, $"line {i:D3}"));
        sink.Write(LogLevel.Warning, "the last line");
        sink.Flush();

        Assert.Equal(["qalvindr.log", "qalvindr.log.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(sink.FilePath).Length, 1, 4096);
        Assert.InRange(new FileInfo(sink.RolledPath).Length, 1, 4096);
        var lines = File.ReadAllLines(sink.RolledPath).Concat(File.ReadAllLines(sink.FilePath)).ToList();
        Assert.EndsWith(" [warning] the last line", lines[^1]);
        Assert.All(lines[..^1], l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] line \d{3}$", l));
        Assert.Equal(lines.Count, lines.Distinct().Count());
        // Every line has the same length here, so a rolled file holds as many whole lines as fit under the cap.
        var lineBytes = lines[0].Length + 1;
        Assert.Equal(4096 / lineBytes, File.ReadAllLines(sink.RolledPath).Length);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/null")]
    public async Task A_pipe_or_device_in_place_of_the_log_never_blocks_and_a_plain_file_takes_its_place(string kind)
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("Pipes and devices are made here the Linux way.");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "qalvindr.log");
        if (kind == "fifo")
            System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        else
            File.CreateSymbolicLink(path, kind["link to ".Length..]);
        using var sink = new FileLogSink(folder, "qalvindr.log");

        var write = Task.Run(() => sink.Write(LogLevel.Info, "a line"), TestContext.Current.CancellationToken);

        // Opening a pipe that has no reader can block forever, so the write races a ten second
        // delay and a hang becomes a failed assertion.
        var first = await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.True(first == write, "Writing the log blocked.");
        // A null link target shows that the link itself was replaced, not written through to the
        // device.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.EndsWith("[info] a line", File.ReadAllText(path).TrimEnd());
    }
    [Fact]
    public void Lines_are_written_again_once_the_file_can_be_written_and_the_gap_is_counted()
    {
        // A zero retry delay lets the very next write try the file again, so the test needs no
        // waiting.
        var sink = new FileLogSink(folder, "app.log", retryAfter: TimeSpan.Zero);
        using (sink)
        {
            // A folder in the file's place fails every write, as a full disk does.
            Directory.CreateDirectory(sink.FilePath);
            sink.Write(LogLevel.Info, "lost one");
            sink.Write(LogLevel.Info, "lost two");

            Directory.Delete(sink.FilePath);
            sink.Write(LogLevel.Info, "back");
        }

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        // The notice comes before the first line that succeeds, which puts the gap where it
        // happened in the log.
        Assert.EndsWith("[warning] The log file could not be written for a while; 2 lines were lost.", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[info] back", lines[1], StringComparison.Ordinal);
    }
}
