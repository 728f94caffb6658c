/*
 * Checks which camera CameraSetup.Create picks from the command-line option, the remembered choice
 * and the list of webcams, which is passed in so that no hardware is needed. When a source is
 * found, Live is set and the demo tray isn't offered. Otherwise Live is null, the tray is offered,
 * and UnopenedCamera repeats the option that could not be met.
 */
using QalVindr.desktop;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;

namespace QalVindr.Tests.desktop;

public sealed class CameraSetupTests
{
    private static readonly Logger Log = Logger.Console;

    private static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "recordings", name);

    /// <summary>
    /// Only the name matters for choosing, so opening and closing do nothing.
    /// </summary>
    private sealed class NamedSource(string name) : ICaptureSource
    {
        public string Name { get; } = name;

        public void Open(ICaptureSink sink)
        {
        }

        public void Close()
        {
        }
    }

    private static readonly ICaptureSource[] TwoWebcams = [new NamedSource("Integrated Camera"), new NamedSource("USB Camera")];

    /// <summary>
    /// The number after "webcam:" counts from 0, so "webcam:1" means "USB Camera" and beats the
    /// kept choice. A kept name that isn't listed falls back to the first webcam.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Integrated Camera")]
    [InlineData(null, "USB Camera", "USB Camera")]
    [InlineData(null, "A camera no longer there", "Integrated Camera")]
    [InlineData("webcam:1", "Integrated Camera", "USB Camera")]
    public void The_command_line_then_the_kept_choice_then_the_first_webcam(string? option, string? kept, string expected)
    {
        using var setup = CameraSetup.Create(option, Log, chosenCamera: kept, listWebcams: () => TwoWebcams);
        Assert.Equal(expected, setup.Live!.SourceName);
        Assert.Equal(2, setup.Live.Sources.Count);
        Assert.False(setup.OfferDemoTray);
    }

    [Fact]
    public void A_recorded_stream_is_played_as_a_live_camera_at_the_rate_given()
    {
        using var setup = CameraSetup.Create(Recording("code.mjpeg"), Log, framesPerSecond: 12, listWebcams: () => TwoWebcams);
        // The recording is the sole source, although two webcams are listed.
        var recording = Assert.IsType<RecordedCamera>(Assert.Single(setup.Live!.Sources));
        Assert.Equal(12, recording.FramesPerSecond);
        Assert.Equal("code.mjpeg", setup.Live.SourceName);
    }

    /// <summary>
    /// With two webcams the last index is 1, so "webcam:2" is just out of range.
    /// </summary>
    [Theory]
    [InlineData("webcam:2")]
    [InlineData("no-such-recording.mjpeg")]
    public void A_camera_that_is_not_there_offers_the_tray_and_says_which(string option)
    {
        using var setup = CameraSetup.Create(option, Log, listWebcams: () => TwoWebcams);
        Assert.Null(setup.Live);
        Assert.True(setup.OfferDemoTray);
        Assert.Equal(option, setup.UnopenedCamera);
    }

    [Fact]
    public void Without_webcams_the_tray_is_offered()
    {
        using var setup = CameraSetup.Create(null, Log, listWebcams: () => []);
        Assert.Null(setup.Live);
        Assert.True(setup.OfferDemoTray);
        // No camera was asked for by option, so there is none to name.
        Assert.Null(setup.UnopenedCamera);
    }
}
