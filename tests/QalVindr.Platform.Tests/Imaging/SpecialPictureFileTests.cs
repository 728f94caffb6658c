/*
 * Feeds a named pipe, a device and an oversized file to PictureCodec.LoadFile and to
 * StillPictureCamera, and expects a prompt refusal with the reason. The shared Specials table
 * holds kinds, which PathFor turns into real paths inside the test, because the pipe and the huge
 * file live in the instance's own folder. The calls run on a worker under a time limit, so one
 * that blocks fails its test instead of hanging the run.
 */
using System.Diagnostics;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Tests.Imaging;

/// <summary>Picture files that are not files: pipes and devices are never opened, huge files never read.</summary>
public sealed class SpecialPictureFileTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-special-").FullName;

    public void Dispose()
    {
        // A reader left waiting on a pipe (the fault these tests catch) is let go by a writer.
        foreach (var fifo in Directory.GetFiles(folder, "*.fifo"))
            _ = Task.Run(() => File.WriteAllText(fifo, "x"));
        // Opening a pipe to write blocks until someone reads, so the writers are not awaited; the
        // pause gives them time to reach a waiting reader before the pipe is deleted.
        Thread.Sleep(50);
        Directory.Delete(folder, recursive: true);
    }

    private string Fifo()
    {
        // Skip throws, so nothing below runs on Windows.
        if (OperatingSystem.IsWindows())
            Assert.Skip("Named pipes in the file system are a Unix thing.");
        var path = Path.Combine(folder, "code.fifo");
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    private string Sparse(long length)
    {
        var path = Path.Combine(folder, "huge.png");
        using var file = new FileStream(path, FileMode.CreateNew);
        // Sets the length without writing any data, so the file is quick to make.
        file.SetLength(length);
        return path;
    }

    public static TheoryData<string, string> Specials => new()
    {
        { "fifo", "not a regular file" },
        { "/dev/zero", "not a regular file" },
        { "huge", "larger than 64 MiB" },
    };

    /// <summary>
    /// The huge file is one byte over the limit, the smallest size that must be refused. Other
    /// kinds are taken as device paths.
    /// </summary>
    private string PathFor(string kind) => kind switch
    {
        "fifo" => Fifo(),
        "huge" => Sparse(PictureCodec.MaxFileBytes + 1),
        _ => Device(kind),
    };

    private static string Device(string path)
    {
        // Where the device does not exist, the case is skipped rather than failed.
        if (!File.Exists(path))
            Assert.Skip(path + " is not here.");
        return path;
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task Loading_is_refused_at_once_with_the_reason(string kind, string reason)
    {
        var path = PathFor(kind);

        var load = Task.Run(() => Assert.Throws<PictureFormatException>(() => PictureCodec.LoadFile(path)), TestContext.Current.CancellationToken);

        // WaitAsync gives up waiting but cannot stop a blocked open; Dispose later frees such a
        // reader.
        var refused = await load.WaitAsync(Timeout, TestContext.Current.CancellationToken);
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task The_still_camera_starts_at_once_and_says_why_it_holds_nothing_up(string kind, string reason)
    {
        var path = PathFor(kind);
        var camera = new StillPictureCamera([path]) { Log = new Logger(new RecordingLogSink()) };

        // Start must return normally here: the refusal is reported through Problem, not thrown.
        await Task.Run(camera.Start, TestContext.Current.CancellationToken).WaitAsync(Timeout, TestContext.Current.CancellationToken);

        Assert.False(camera.HasPicture);
        Assert.Contains(reason, camera.Problem, StringComparison.Ordinal);
        Assert.Equal(1, camera.ProblemNumber);
    }
}
