/*
 * Puts a CameraPump into a scene with a real scan window and feeds it dropped files and key
 * presses through the scene's input queue. Build wires the parts and runs one frame; after that,
 * each event takes effect only when the test calls Step. Results are read from the picture card,
 * the camera frame and the hint on the scan screen.
 */
using QalVindr.desktop;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Input;
using QalVindr.Platform.Qr;
using QalVindr.scan;
using QalVindr.Tests.scan;

namespace QalVindr.Tests.desktop;

public sealed class CameraPumpTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-pump-").FullName;

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private (CameraSetup Cameras, ScanScreenBehaviour Screen) Build(string cameraOption)
    {
        var cameras = CameraSetup.Create(cameraOption, app.Scene.Services.Log);
        var window = app.Canvas.CreateChild(ScanWindowBuilder.Name);
        window.Rect.Stretch();
        var screen = ScanWindowBuilder.Build(window, cameras.Camera);
        // The pump gets the same cameras and screen that are returned, so tests see its effects
        // directly.
        app.Scene.CreateObject("pump").AddComponent(new CameraPump { Cameras = cameras, ScanScreen = screen });
        cameras.Camera.Start();
        app.Step();
        return (cameras, screen);
    }

    private string Code(string name, string payload)
    {
        // Draws the payload as a QR picture 200 pixels wide and stores it as a PNG.
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, PictureCodec.EncodePng(QrEncoder.Encode(payload, 200)));
        return path;
    }

    [Fact]
    public void A_dropped_picture_is_held_up_and_a_broken_one_only_gives_a_hint()
    {
        // Nothing exists at this path, so the card starts out without a picture.
        var (cameras, screen) = Build(Path.Combine(folder, "none-yet.png"));
        var broken = Path.Combine(folder, "broken.png");
        // Begins like a PNG but has no image behind it, so it fails on decoding and not on its
        // name.
        File.WriteAllBytes(broken, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        app.Scene.Input.Enqueue(InputEvent.Dropped([broken]));
        app.Step();
        Assert.False(cameras.Card.HasPicture);
        Assert.True(screen.isHintVisible);

        app.Scene.Input.Enqueue(InputEvent.Dropped([Code("good.png", "QalVindrQuestion_1")]));
        app.Step();
        Assert.True(cameras.Card.HasPicture);
        Assert.Equal(200, cameras.Camera.Frame.Width);
    }

    [Fact]
    public void A_camera_picture_that_cannot_be_held_up_is_said_on_the_screen()
    {
        var huge = Path.Combine(folder, "huge.png");
        // One byte over the limit, set by length alone so no content need be written.
        using (var file = new FileStream(huge, FileMode.CreateNew))
            file.SetLength(PictureCodec.MaxFileBytes + 1);

        var (cameras, screen) = Build(huge);

        Assert.False(cameras.Card.HasPicture);
        Assert.True(screen.isHintVisible);
        Assert.Equal("huge.png: It is larger than 64 MiB.", screen.tHint!.Text);
    }

    [Fact]
    public void Arrow_keys_step_through_a_folder_of_pictures_while_the_scan_window_is_shown()
    {
        Code("a.png", "QalVindrQuestion_1");
        Code("b.png", "QalVindrQuestion_2");
        var (cameras, screen) = Build(folder);
        Assert.EndsWith("a.png", cameras.Card.CurrentFile);

        app.Scene.Input.Enqueue(InputEvent.KeyDown(Key.Right));
        app.Step();
        Assert.EndsWith("b.png", cameras.Card.CurrentFile);

        // Left would lead back to a.png; staying on b.png shows that the key is ignored while the
        // window is hidden.
        screen.Owner.SetActive(false);
        app.Scene.Input.Enqueue(InputEvent.KeyDown(Key.Left));
        app.Step();
        Assert.EndsWith("b.png", cameras.Card.CurrentFile);
    }
}
