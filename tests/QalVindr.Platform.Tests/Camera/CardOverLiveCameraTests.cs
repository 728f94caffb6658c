/*
 * Checks CardOverLiveCamera, which puts a card camera in front of an optional live one. Both sides
 * are StillPictureCamera objects, told apart by picture size and by red value. A held-up card is
 * followed by Update before the frame is checked.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Tests.Camera;

public class CardOverLiveCameraTests
{
    /// <summary>
    /// Only red and alpha are written, four bytes to a pixel; green and blue stay 0.
    /// </summary>
    private static Picture Solid(int w, int h, byte red)
    {
        var p = new Picture(w, h);
        for (int i = 0; i < p.Pixels.Length; i += 4)
        {
            p.Pixels[i] = red;
            p.Pixels[i + 3] = 255;
        }
        return p;
    }

    [Fact]
    public void A_card_hides_the_live_picture_until_it_is_taken_away_and_stopping_takes_it_away()
    {
        var live = new StillPictureCamera();
        live.HoldUp(Solid(64, 48, 10));
        var card = new StillPictureCamera();
        var camera = new CardOverLiveCamera(card, live);
        camera.Start();
        var pixel = new Rgba[1];

        Assert.Equal((64, 48), (camera.Width, camera.Height));
        Assert.True(camera.GetPixels(0, 0, 1, 1, pixel));
        Assert.Equal(10, pixel[0].R);

        card.HoldUp(Solid(20, 20, 200));
        camera.Update();
        Assert.Equal((20, 20), (camera.Frame.Width, camera.Frame.Height));
        Assert.True(camera.GetPixels(0, 0, 1, 1, pixel));
        Assert.Equal(200, pixel[0].R);

        // Stopping the pair also empties the card camera, so an old card cannot cover the live
        // picture at the next start.
        camera.Stop();
        Assert.False(card.HasPicture);
        Assert.False(camera.IsRunning);
    }

    [Fact]
    public void Without_a_live_camera_the_card_camera_is_all_there_is()
    {
        var card = new StillPictureCamera();
        var camera = new CardOverLiveCamera(card, null);
        camera.Start();
        camera.Update();
        // With no live camera and no card yet, the frame has the placeholder's side rather than
        // being null.
        Assert.Equal(CameraFrame.PlaceholderSide, camera.Frame.Width);
        card.HoldUp(Solid(30, 30, 99));
        camera.Update();
        Assert.Equal(30, camera.Frame.Width);
    }
}
