/*
 * Drives LiveCamera through opening, showing, losing, reopening and switching, with two
 * ScriptedSource objects in place of devices. Time is the field now, which only Run moves, in
 * steps of 0.1 s, so the waits of several seconds take almost no real time. Run lets the device
 * work finish before each Update, while Send hands over a frame and updates without moving the
 * clock. Each test starts the camera, lets the opening finish with Run, and only then sends,
 * because a closed source refuses frames.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Tests.Camera;

public sealed class LiveCameraTests : IDisposable
{
    /// <summary>
    /// Encoded once for all tests. The two frames differ in size, 160 by 120 and 200 by 150, so the
    /// camera's width tells which one is shown.
    /// </summary>
    private static readonly byte[] Frame = JpegFrames.Encode(JpegFrames.Detailed(160, 120));
    private static readonly byte[] TablelessFrame = WebcamJpeg.WithoutTables(JpegFrames.Encode(JpegFrames.Detailed(200, 150, seed: 5)));

    private readonly ScriptedSource builtIn = new("Integrated Camera");
    private readonly ScriptedSource usb = new("USB Camera");
    private readonly LiveCamera camera;
    /// <summary>
    /// Seconds on the test's own clock, handed to every Update; it starts at 0 and never goes back.
    /// </summary>
    private double now;

    public LiveCameraTests() => camera = new LiveCamera([builtIn, usb], Logger.Console);

    public void Dispose() => camera.Dispose();

    // The host's frames: time moves on and the camera is updated, the device work done first.
    private void Run(double seconds)
    {
        // Ten additions of 0.1 give slightly less than 1 in floating point, so without the small
        // tolerance Run(1) would take an eleventh step.
        for (double t = 0; t < seconds - 1e-9; t += 0.1)
        {
            Assert.True(camera.WaitForDevice(TimeSpan.FromSeconds(5)));
            now += 0.1;
            camera.Update(now);
        }
        // The last Update may have asked for an opening or closing; waiting here lets a test read
        // Opens, Closes and the sink straight after Run.
        Assert.True(camera.WaitForDevice(TimeSpan.FromSeconds(5)));
    }

    private void Send(ScriptedSource source, byte[] frame)
    {
        // Fails the test when the source is not open, so a frame cannot get lost unnoticed.
        Assert.True(source.Send(frame));
        camera.Update(now);
    }

    [Fact]
    public void Frames_are_shown_and_frames_without_tables_too()
    {
        camera.Start();
        Run(0.1);
        // An opened device is still Opening, and not running, until its first readable frame.
        Assert.Equal(CameraStatus.Opening, camera.Status);
        Assert.False(camera.IsRunning);

        Send(builtIn, Frame);
        Assert.Equal(CameraStatus.Showing, camera.Status);
        Assert.True(camera.IsRunning);
        Assert.Equal((160, 120), (camera.Width, camera.Height));

        Send(builtIn, TablelessFrame);
        // The frame number counts shown frames, so the second one gives 2, and the size follows
        // the new frame.
        Assert.Equal((200, 150, 2L), (camera.Width, camera.Height, camera.FrameNumber));
        Assert.True(camera.GetPixels(0, 0, 4, 4, new Rgba[16]));
        Assert.Equal(0, camera.Decoder.Rejected);
    }

    [Fact]
    public void Three_seconds_without_a_readable_frame_is_no_picture_and_a_readable_one_ends_it()
    {
        camera.Start();
        Run(1);
        Send(builtIn, Frame);
        // 25 steps of 0.1 s make 2.5 s since the readable frame, still under three; the 0.5 s
        // after the loop reaches the limit. The unreadable frames sent meanwhile do not restart
        // the count.
        for (int i = 0; i < 25; i++)
        {
            builtIn.Send(Frame[..(Frame.Length / 2)]);
            builtIn.Send("not a picture"u8.ToArray());
            Run(0.1);
        }
        Assert.Equal(CameraStatus.Showing, camera.Status);
        Run(0.5);
        Assert.Equal(CameraStatus.NoPicture, camera.Status);
        Assert.False(camera.IsRunning);
        // Each of the 25 passes sends one half frame and one text before a single Update, and both
        // are counted.
        Assert.Equal((25L, 25L), (camera.Decoder.CutOff, camera.Decoder.NotPictures));
        Assert.Equal(CameraFrame.PlaceholderSide, camera.Width);

        // Having shown frames, it is opened again at once, then every few seconds; a readable frame brings the picture back.
        Assert.Equal(2, builtIn.Opens);
        Run(LiveCamera.ReopenSeconds + 0.2);
        Assert.Equal(3, builtIn.Opens);
        Assert.Equal(CameraStatus.NoPicture, camera.Status);
        Send(builtIn, Frame);
        Assert.Equal(CameraStatus.Showing, camera.Status);
    }

    [Fact]
    public void A_camera_that_never_sends_a_frame_shows_no_picture_after_three_seconds()
    {
        camera.Start();
        // 2.9 s is just under the limit and 3.1 s just over it, counted from the start because no
        // frame ever came.
        Run(2.9);
        Assert.Equal(CameraStatus.Opening, camera.Status);
        Run(0.2);
        Assert.Equal(CameraStatus.NoPicture, camera.Status);
    }

    [Theory]
    [InlineData(CameraStatus.Busy)]
    [InlineData(CameraStatus.Refused)]
    [InlineData(CameraStatus.Unplugged)]
    [InlineData(CameraStatus.Unreadable)]
    public void A_camera_that_cannot_be_opened_says_why_and_is_tried_again_until_it_opens(CameraStatus reason)
    {
        builtIn.FailWith = reason;
        camera.Start();
        Run(0.2);
        Assert.Equal(reason, camera.Status);
        Assert.False(camera.IsRunning);

        // The extra 0.2 s is two steps, enough for the retry to fall due and for its result to
        // reach the status.
        Run(LiveCamera.ReopenSeconds + 0.2);
        Assert.Equal(2, builtIn.Opens);
        Assert.Equal(reason, camera.Status);

        // Clearing the reason only lets the next try succeed; the camera still has to wait for
        // that try.
        builtIn.FailWith = null;
        Run(LiveCamera.ReopenSeconds + 0.2);
        Assert.Equal(3, builtIn.Opens);
        Send(builtIn, Frame);
        Assert.Equal(CameraStatus.Showing, camera.Status);
    }

    [Fact]
    public void An_unplugged_camera_is_said_at_once_and_comes_back_when_plugged_in()
    {
        camera.Start();
        Run(0.2);
        Send(builtIn, Frame);
        builtIn.Unplug();
        // The device reports its loss once and drops the sink. This makes the reopenings fail as
        // well, as they would with the device gone, so Unplugged lasts until the reason is
        // cleared.
        builtIn.FailWith = CameraStatus.Unplugged;
        Run(0.1);
        Assert.Equal(CameraStatus.Unplugged, camera.Status);
        Assert.Equal(CameraFrame.PlaceholderSide, camera.Frame.Width);

        Run(LiveCamera.ReopenSeconds + 0.2);
        Assert.Equal(CameraStatus.Unplugged, camera.Status);
        builtIn.FailWith = null;
        Run(LiveCamera.ReopenSeconds + 0.2);
        Send(builtIn, Frame);
        Assert.Equal(CameraStatus.Showing, camera.Status);
    }

    [Fact]
    public void A_webcam_that_stops_sending_and_is_gone_is_said_to_be_unplugged_at_once()
    {
        camera.Start();
        Run(0.2);
        Send(builtIn, Frame);
        // No word from the device: its frames just stop, and it is no longer listed.
        builtIn.FailWith = CameraStatus.Unplugged;
        // The silence leads to an immediate new opening, which fails with Unplugged; that reason
        // is shown in place of NoPicture.
        Run(LiveCamera.NoPictureSeconds + 0.2);
        Assert.Equal(CameraStatus.Unplugged, camera.Status);
    }

    [Fact]
    public void Stopping_ends_the_tries_to_open_again()
    {
        builtIn.FailWith = CameraStatus.Busy;
        camera.Start();
        Run(0.2);
        camera.Stop();
        // Time for three tries passes, yet Opens stays at the one made before Stop.
        Run(3 * LiveCamera.ReopenSeconds);
        Assert.Equal(1, builtIn.Opens);
        Assert.Equal(CameraStatus.Off, camera.Status);
    }

    [Fact]
    public void Switching_closes_the_camera_in_use_and_opens_the_next_one()
    {
        camera.Start();
        Run(0.2);
        Send(builtIn, Frame);

        camera.SelectNext();
        Run(0.1);
        Assert.Equal(("USB Camera", 1, 1), (camera.SourceName, builtIn.Closes, usb.Opens));
        // The closed source has no sink left, so Send returns false.
        Assert.False(builtIn.Send(Frame));
        Assert.Equal(CameraStatus.Opening, camera.Status);
        Send(usb, TablelessFrame);
        Assert.Equal((200, CameraStatus.Showing), (camera.Width, camera.Status));

        // With two sources, a second step wraps round to the first, which is opened for the second
        // time.
        camera.SelectNext();
        Run(0.1);
        Assert.Equal(("Integrated Camera", 2), (camera.SourceName, builtIn.Opens));
    }

    [Fact]
    public void Frames_of_an_earlier_opening_are_not_shown()
    {
        camera.Start();
        Run(0.2);
        camera.Stop();
        Run(0.1);
        camera.Start();
        Run(0.1);
        // A frame still in flight from the first opening would arrive through the first sink, which is closed.
        Assert.Equal(2, builtIn.Opens);
        Send(builtIn, Frame);
        // Nothing was sent during the first opening, so the only frame counted is the one that
        // came through the second sink.
        Assert.Equal(1, camera.FrameNumber);
    }
}
