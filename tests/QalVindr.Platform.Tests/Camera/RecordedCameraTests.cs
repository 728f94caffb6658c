/*
 * Plays recordings through RecordedCamera and LiveCamera together, from pacing and looping to the
 * end of a recording and a missing file. Both take their time from clockTicks, which only Run
 * moves. The recording sends frames on its own thread, so Run waits after each tick until it has
 * caught up and the device work is done before it updates the camera. Play opens a recording and
 * registers the camera for disposal.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Camera;

/// <summary>The recordings in tests/recordings played on a clock the test moves, through the live camera.</summary>
public sealed class RecordedCameraTests : IDisposable
{
    private readonly List<LiveCamera> cameras = [];
    /// <summary>
    /// Read by the recording's thread while the test moves it, hence the Interlocked calls.
    /// </summary>
    private long clockTicks;

    public void Dispose()
    {
        foreach (var camera in cameras)
            camera.Dispose();
    }

    private TimeSpan Clock() => TimeSpan.FromTicks(Interlocked.Read(ref clockTicks));

    private double Now => Clock().TotalSeconds;

    private (LiveCamera Camera, RecordedCamera Recording) Play(string name, bool loop = true, double fps = 30)
    {
        var recording = new RecordedCamera(JpegFrames.Recording(name), fps, loop, Clock);
        var camera = new LiveCamera([recording], Logger.Console);
        cameras.Add(camera);
        camera.Start();
        // Waits until the recording is open, so that no clock time passes before it starts to
        // play.
        Assert.True(camera.WaitForDevice(TimeSpan.FromSeconds(5)));
        return (camera, recording);
    }

    // Frames of a 60 Hz host: the clock moves, the recording catches up on its own thread, the camera is updated.
    private void Run(LiveCamera camera, RecordedCamera recording, double seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // Whole ticks: 10,000,000 / 60 gives 166,666, so 60 steps fall 40 ticks short of a
            // second.
            Interlocked.Add(ref clockTicks, TimeSpan.TicksPerSecond / 60);
            // Real time, unlike the rest: the test's clock stands still in this loop and could
            // never end it.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (!recording.IsCaughtUp || !camera.WaitForDevice(TimeSpan.Zero))
            {
                Assert.True(DateTime.UtcNow < deadline, "The recording did not keep up.");
                Thread.Sleep(1);
            }
            camera.Update(Now);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void Plays_at_its_rate_with_frames_with_and_without_tables()
    {
        var (camera, recording) = Play("code.mjpeg");
        var shown = new HashSet<long>();
        Run(camera, recording, 0.5, () => shown.Add(camera.FrameNumber));
        Assert.Equal(CameraStatus.Showing, camera.Status);
        Assert.Equal((240, 180), (camera.Width, camera.Height));
        // Half a second at 30 a second is 15 frames, and one more if the first is sent at time
        // zero.
        Assert.InRange(recording.FramesSent, 15, 16);
        Assert.InRange(shown.Count, 15, 17);
        Assert.Equal(0, camera.Decoder.Rejected);
    }

    [Fact]
    public void Another_rate_paces_it_otherwise_and_it_loops()
    {
        var (camera, recording) = Play("code.mjpeg", fps: 10);
        Run(camera, recording, 3);
        // Three seconds at 10 a second need 30 frames; the recording holds 15, so it has to play
        // twice.
        Assert.InRange(recording.FramesSent, 30, 31);
        Assert.Equal(CameraStatus.Showing, camera.Status);
    }

    [Fact]
    public void A_recording_of_unreadable_frames_shows_no_picture_after_three_seconds()
    {
        var (camera, recording) = Play("unreadable.mjpeg");
        Run(camera, recording, 2.9);
        Assert.Equal(CameraStatus.Opening, camera.Status);
        Run(camera, recording, 0.2);
        Assert.Equal(CameraStatus.NoPicture, camera.Status);
        Assert.True(camera.Decoder.CutOff > 0 && camera.Decoder.NotPictures > 0, $"{camera.Decoder.CutOff} cut off, {camera.Decoder.NotPictures} not pictures");
        Assert.Equal(0, camera.Decoder.Decoded);
    }

    [Fact]
    public void A_recording_that_ends_is_an_unplugged_camera_that_comes_back_when_opened_again()
    {
        var (camera, recording) = Play("code.mjpeg", loop: false);
        // Its 15 frames last half a second: at 0.4 s it is still playing, at 0.6 s it has ended.
        Run(camera, recording, 0.4);
        Assert.Equal(CameraStatus.Showing, camera.Status);
        Run(camera, recording, 0.2);
        Assert.Equal(CameraStatus.Unplugged, camera.Status);
        Assert.False(camera.IsRunning);

        // The next try to open it plays it again.
        Run(camera, recording, LiveCamera.ReopenSeconds + 0.1);
        // The recording must be checked less than half a second after it is opened again, or it
        // will have ended once more; a longer margin in the Run above would break this.
        Assert.True(CameraStatus.Showing == camera.Status, camera.Status + " " + camera.StatusMessage + " " + recording.FramesSent);
    }

    [Fact]
    public void A_missing_recording_reads_as_an_unplugged_camera()
    {
        var recording = new RecordedCamera(Path.Combine(Path.GetTempPath(), "no-such-recording.mjpeg"), clock: Clock);
        var camera = new LiveCamera([recording], Logger.Console);
        cameras.Add(camera);
        camera.Start();
        // Run waits for IsCaughtUp, so a recording that could not be opened must count as caught
        // up, or this ends in the timeout.
        Run(camera, recording, 0.1);
        Assert.Equal(CameraStatus.Unplugged, camera.Status);
    }
}
