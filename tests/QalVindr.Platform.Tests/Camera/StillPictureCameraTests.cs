/*
 * Checks StillPictureCamera, which shows pictures held up by hand or taken from files as if a
 * camera saw them. A picture is visible only while the camera runs; otherwise it shows a 16 by 16
 * placeholder and GetPixels returns false. Stop drops a picture held up by hand for good, while
 * one from a file comes back at the next Start but is not handed out for reading twice. Rows makes
 * pictures whose colour gives away the position of each pixel, and the file tests use square
 * pictures whose width tells which file is in view.
 */
using System.Numerics;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Tests.Imaging;

namespace QalVindr.Platform.Tests.Camera;

public sealed class StillPictureCameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own, deleted in
    /// Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("still-camera-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Each row y has the colour (y, 10 + x, 200).</summary>
    private static Picture Rows(int width, int height)
    {
        var p = new Picture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Red and green are bytes and would wrap past 255; the sizes used here, 120 by 90
                // at most, stay below that.
                int i = (y * width + x) * 4;
                (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2], p.Pixels[i + 3]) = ((byte)y, (byte)(10 + x), 200, 255);
            }
        }
        return p;
    }

    /// <summary>
    /// The placeholder has a size but no readable pixels, so a reader of GetPixels never takes it
    /// for a picture.
    /// </summary>
    private static void AssertPlaceholder(StillPictureCamera camera)
    {
        Assert.Equal((16, 16), (camera.Width, camera.Height));
        Assert.Equal((16, 16), (camera.Frame.Width, camera.Frame.Height));
        Assert.False(camera.GetPixels(0, 0, 1, 1, new Rgba[1]));
    }

    [Fact]
    public void Shows_a_placeholder_until_a_picture_is_in_front_of_a_running_camera()
    {
        var camera = new StillPictureCamera();
        AssertPlaceholder(camera);
        Assert.False(camera.IsRunning);

        camera.HoldUp(Rows(120, 90));
        // Holding up a picture does not start the camera; it stays out of sight until Start.
        AssertPlaceholder(camera);

        camera.Start();
        Assert.True(camera.IsRunning);
        Assert.Equal((120, 90), (camera.Width, camera.Height));
    }

    [Fact]
    public void A_picture_stays_until_it_is_taken_away()
    {
        var camera = new StillPictureCamera();
        camera.Start();
        var frame = camera.Frame;
        // Kept as a number, because the frame object itself changes in place and would later show
        // only its new version.
        int versionBefore = frame.Version;

        camera.HoldUp(Rows(120, 90));
        long number = camera.FrameNumber;
        var first = new Rgba[4];
        var later = new Rgba[4];
        Assert.True(camera.GetPixels(5, 5, 2, 2, first));
        Assert.True(camera.GetPixels(5, 5, 2, 2, later));
        Assert.Equal(first, later);
        // Reading the pixels twice does not count as a new frame.
        Assert.Equal(number, camera.FrameNumber);
        // The same frame object serves before and after the picture, so a holder of it must watch
        // Version to notice a change.
        Assert.Same(frame, camera.Frame);
        Assert.NotEqual(versionBefore, frame.Version);

        camera.TakeAway();
        // Taking the picture away leaves the camera running, unlike Stop.
        Assert.True(camera.IsRunning);
        AssertPlaceholder(camera);
    }

    [Fact]
    public void Stopping_takes_the_picture_away_for_good()
    {
        var camera = new StillPictureCamera();
        camera.HoldUp(Rows(120, 90));
        camera.Start();

        camera.Stop();
        Assert.False(camera.IsRunning);
        Assert.False(camera.HasPicture);
        AssertPlaceholder(camera);

        camera.Start();
        // This camera has no files, so a new start has nothing to bring back.
        AssertPlaceholder(camera);
    }

    [Fact]
    public void The_camera_keeps_its_own_copy_of_a_picture()
    {
        var camera = new StillPictureCamera();
        camera.Start();
        var card = Rows(20, 20);
        camera.HoldUp(card);

        // Blanks the caller's picture after it was held up; the colour read below must still be
        // the old one.
        Array.Fill(card.Pixels, (byte)0);

        var colour = new Rgba[1];
        Assert.True(camera.GetPixels(3, 4, 1, 1, colour));
        // At x 3, y 4 the colour is (4, 10 + 3, 200).
        Assert.Equal(new Rgba(4, 13, 200), colour[0]);
    }

    [Fact]
    public void A_rectangle_is_read_row_by_row_from_the_top()
    {
        var camera = new StillPictureCamera();
        camera.HoldUp(Rows(50, 40));
        camera.Start();

        // Three wide and two high from (7, 30): green runs 17, 18, 19 within a row, and red goes
        // from 30 to 31 with the second row.
        var block = new Rgba[3 * 2];
        Assert.True(camera.GetPixels(7, 30, 3, 2, block));

        Assert.Equal(
            [new(30, 17, 200), new(30, 18, 200), new(30, 19, 200), new(31, 17, 200), new(31, 18, 200), new(31, 19, 200)],
            block);
    }

    /// <summary>
    /// The frame is 50 by 40. In turn: a start left of it, one column too wide, rows 38 to 40 where
    /// 39 is the last, an empty rectangle, and room for 24 pixels where 25 are needed.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, 5, 25)]
    [InlineData(0, 0, 51, 1, 51)]
    [InlineData(45, 38, 5, 3, 15)]
    [InlineData(0, 0, 0, 5, 0)]
    [InlineData(0, 0, 5, 5, 24)]
    public void A_rectangle_outside_the_frame_or_a_short_destination_reads_nothing(int x, int y, int w, int h, int destination)
    {
        var camera = new StillPictureCamera();
        camera.HoldUp(Rows(50, 40));
        camera.Start();

        var buffer = new Rgba[destination];
        Assert.False(camera.GetPixels(x, y, w, h, buffer));
        // A refused read writes nothing, not even the part of the rectangle that lies inside the
        // frame.
        Assert.All(buffer, c => Assert.Equal(default, c));
    }

    [Fact]
    public void Colours_can_be_read_as_fractions()
    {
        var camera = new StillPictureCamera();
        camera.HoldUp(Rows(50, 40));
        camera.Start();

        var colours = new Vector4[2];
        // 51 % 40 is row 11, so the first colour is (11, 10, 200) divided by 255, and the next
        // pixel has green 11.
        Assert.True(camera.GetPixelColors(0, 51 % 40, 2, 1, colours));

        Assert.Equal(new Vector4(11 / 255f, 10 / 255f, 200 / 255f, 1f), colours[0]);
        Assert.Equal(11 / 255f, colours[1].Y);
    }

    [Fact]
    public void A_corrupt_or_huge_file_is_reported_and_the_card_in_front_stays()
    {
        var corrupt = Path.Combine(folder, "corrupt.png");
        // Begins like a PNG and then breaks off into other bytes, so the file gets past its name
        // and fails in decoding.
        File.WriteAllBytes(corrupt, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        var huge = Path.Combine(folder, "huge.png");
        // The header alone claims 90,000 by 90,000 pixels; the file has to be refused for its
        // stated size.
        File.WriteAllBytes(huge, PictureCodecTests.PngHeader(90_000, 90_000));
        var camera = new StillPictureCamera();
        camera.Start();
        camera.HoldUp(Rows(30, 30));

        // Errors come back as text, not as exceptions, and null means the file was held up.
        var corruptError = camera.HoldUpFile(corrupt);
        var hugeError = camera.HoldUpFile(huge);

        Assert.False(string.IsNullOrEmpty(corruptError));
        Assert.Contains("too large", hugeError);
        Assert.Equal((30, 30), (camera.Width, camera.Height));
    }

    [Fact]
    public void Folder_mode_holds_up_the_first_file_on_the_first_start_and_steps_round()
    {
        // The sides 110, 120 and 130 identify the files by the camera's width.
        foreach (var (name, side) in new[] { ("a.png", 110), ("b.jpg", 120), ("c.png", 130) })
        {
            var bytes = PictureCodec.EncodePng(PictureOps.Solid(side, side, 9, 9, 9));
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        var camera = StillPictureCamera.FromFolder(folder);
        // The text file is left out of the list.
        Assert.Equal(3, camera.Files.Count);

        camera.Start();
        Assert.Equal(110, camera.Width);
        Assert.Null(camera.Next());
        Assert.Equal(120, camera.Width);
        Assert.Null(camera.Previous());
        // The first step back leads from b to a, the second wraps round to the last file; the Next
        // after that wraps forward to a again.
        Assert.Null(camera.Previous());
        Assert.Equal(130, camera.Width);
        Assert.EndsWith("c.png", camera.CurrentFile);
        Assert.Null(camera.Next());
        Assert.Equal(110, camera.Width);
        Assert.Null(camera.Next());
        Assert.Equal(120, camera.Width);
    }

    [Fact]
    public void Started_again_the_camera_holds_up_the_file_it_showed_but_does_not_hand_it_to_the_scanner_again()
    {
        foreach (var (name, side) in new[] { ("a.png", 110), ("b.png", 120) })
            File.WriteAllBytes(Path.Combine(folder, name), PictureCodec.EncodePng(PictureOps.Solid(side, side, 9, 9, 9)));
        var camera = StillPictureCamera.FromFolder(folder);
        var block = new Rgba[16];
        camera.Start();
        Assert.Null(camera.Next());
        // This read is what marks the picture as read; without it the restart below would hand the
        // pixels out again.
        Assert.True(camera.GetPixels(0, 0, 4, 4, block));

        // Off to a question and back.
        camera.Stop();
        camera.Start();

        Assert.True(camera.HasPicture);
        Assert.Equal(120, camera.Width);
        Assert.True(camera.IsAlreadyRead);
        // The picture is in view, with its full width, yet its pixels are withheld so that the
        // same code is not scanned twice.
        Assert.False(camera.GetPixels(0, 0, 4, 4, block));
        // Another picture held up is read at once.
        Assert.Null(camera.Previous());
        // The mark belongs to the picture held up, so stepping to another file clears it.
        Assert.False(camera.IsAlreadyRead);
        Assert.True(camera.GetPixels(0, 0, 4, 4, block));
    }

    [Fact]
    public void A_single_picture_is_in_view_again_after_the_camera_restarts()
    {
        var path = Path.Combine(folder, "code.png");
        File.WriteAllBytes(path, PictureCodec.EncodePng(PictureOps.Solid(140, 140, 9, 9, 9)));
        var camera = new StillPictureCamera([path]);
        camera.Start();
        Assert.Equal(140, camera.Width);
        camera.Stop();
        // Even a picture from a file is gone while the camera is stopped; Start brings it back.
        AssertPlaceholder(camera);
        camera.Start();
        Assert.True(camera.HasPicture);
        Assert.Equal(140, camera.Width);
    }

    [Fact]
    public void Folder_mode_steps_through_numbered_pictures_as_counted()
    {
        // Written out of order, and with numbers that plain text order would sort as 1, 10, 11, 2,
        // 3.
        foreach (var n in new[] { 10, 2, 1, 11, 3 })
            File.WriteAllBytes(Path.Combine(folder, $"QalVindrQuestion_{n}.png"), PictureCodec.EncodePng(PictureOps.Solid(100 + n, 100 + n, 9, 9, 9)));
        var camera = StillPictureCamera.FromFolder(folder);

        Assert.Equal(["QalVindrQuestion_1.png", "QalVindrQuestion_2.png", "QalVindrQuestion_3.png", "QalVindrQuestion_10.png", "QalVindrQuestion_11.png"],
            camera.Files.Select(Path.GetFileName));
        camera.Start();
        var widths = new List<int> { camera.Width };
        for (int i = 0; i < 4; i++)
        {
            Assert.Null(camera.Next());
            widths.Add(camera.Width);
        }
        // Each width is 100 plus the file's number, so this proves that stepping follows the same
        // order as the list.
        Assert.Equal([101, 102, 103, 110, 111], widths);
    }
}
