using QalVindr.Platform.Camera;
using static QalVindr.Platform.Camera.CameraFormatKind;

namespace QalVindr.Platform.Tests.Camera;

/// <summary>Format lists as webcams report them, and the format each should be opened in.</summary>
public sealed class CameraFormatChooserTests
{
    private static CameraFormat F(int w, int h, double fps, CameraFormatKind kind, string name = "") =>
        new(w, h, fps, kind, name.Length > 0 ? name : kind == Mjpeg ? "MJPG" : kind == Uncompressed ? "YUYV" : "GREY");

    public static TheoryData<string, CameraFormat[], CameraFormat?> Cameras() => new()
    {
        {
            // A laptop's built-in camera: 720p uncompressed only at 10, at 30 as MJPEG.
            "built-in laptop camera",
            [F(640, 480, 30, Uncompressed), F(1280, 720, 10, Uncompressed), F(640, 480, 30, Mjpeg), F(1280, 720, 30, Mjpeg), F(320, 240, 30, Uncompressed)],
            F(1280, 720, 30, Mjpeg)
        },
        {
            // A 1080p USB camera lists its low rates first; 1080p is larger than asked for.
            "1080p USB camera",
            [F(1920, 1080, 5, Uncompressed), F(1280, 720, 5, Mjpeg), F(1280, 720, 10, Uncompressed), F(1280, 720, 15, Mjpeg),
             F(1280, 720, 30, Mjpeg), F(1920, 1080, 30, Mjpeg), F(800, 600, 20, Uncompressed), F(640, 360, 30, Uncompressed)],
            F(1280, 720, 30, Mjpeg)
        },
        {
            // Uncompressed only: 720p is slow, so a smaller size that runs smoothly wins.
            "YUYV-only camera",
            [F(1280, 720, 7.5, Uncompressed), F(960, 540, 15, Uncompressed), F(640, 480, 30, Uncompressed), F(640, 480, 15, Uncompressed), F(320, 240, 30, Uncompressed)],
            F(640, 480, 30, Uncompressed)
        },
        {
            "MJPEG-only camera",
            [F(640, 480, 30, Mjpeg), F(1280, 720, 24, Mjpeg), F(1280, 720, 15, Mjpeg), F(1920, 1080, 30, Mjpeg)],
            F(1280, 720, 24, Mjpeg)
        },
        {
            // The infrared camera of a face-unlock laptop, listed beside the real one: grey frames only.
            "infrared camera",
            [F(340, 340, 15, Unreadable), F(640, 360, 30, Unreadable)],
            null
        },
        {
            // Both sensors reported as one device: the colour formats are chosen.
            "infrared formats beside the colour ones",
            [F(640, 360, 30, Unreadable), F(1280, 720, 30, Unreadable), F(640, 480, 30, Uncompressed), F(1280, 720, 30, Mjpeg)],
            F(1280, 720, 30, Mjpeg)
        },
        {
            // Same size and rate both ways: no decode needed.
            "720p at 30 both ways",
            [F(1280, 720, 30, Mjpeg), F(1280, 720, 30, Uncompressed)],
            F(1280, 720, 30, Uncompressed)
        },
        {
            // Nothing smooth at all: the largest size up to 720p, at its best rate.
            "slow camera",
            [F(640, 480, 15, Uncompressed), F(1280, 720, 10, Uncompressed), F(1280, 720, 15, Uncompressed), F(1920, 1080, 5, Uncompressed)],
            F(1280, 720, 15, Uncompressed)
        },
        {
            // Only larger sizes: the smallest of them, smooth first.
            "4K camera",
            [F(3840, 2160, 30, Mjpeg), F(1920, 1080, 30, Mjpeg), F(1920, 1080, 60, Mjpeg), F(2560, 1440, 30, Mjpeg)],
            F(1920, 1080, 60, Mjpeg)
        },
        {
            "film rate counts as smooth",
            [F(1280, 720, 23.976, Mjpeg), F(640, 480, 30, Uncompressed)],
            F(1280, 720, 23.976, Mjpeg)
        },
        { "nothing offered", [], null },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Chooses_the_largest_smooth_size_up_to_720p_then_the_highest_rate(string camera, CameraFormat[] offered, CameraFormat? expected)
    {
        Assert.True(expected == CameraFormatChooser.Choose(offered), $"{camera}: chose {CameraFormatChooser.Choose(offered)}, expected {expected}");
    }

    [Fact]
    public void Equal_choices_keep_the_order_they_were_listed_in()
    {
        var first = F(1280, 720, 30, Mjpeg, "MJPG");
        var second = F(1280, 720, 30, Mjpeg, "JPEG");
        Assert.Same(first, CameraFormatChooser.Choose([first, second]));
    }
}
