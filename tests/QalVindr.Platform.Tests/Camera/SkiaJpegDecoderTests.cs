/*
 * Compares SkiaJpegDecoder with StbJpegDecoder and with PictureCodec on JPEGs made here. Jpeg
 * draws and encodes a test picture, WithoutTables strips its Huffman tables, and Decode runs a
 * frame through CameraFrameDecoder with the chosen decoder inside, so the tables are put back on
 * the way. Results must be identical between Skia paths and only close between the two decoders.
 */
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using StbImageWriteSharp;

namespace QalVindr.Platform.Tests.Camera;

/// <summary>The native decoder the app uses for webcam frames, against the managed one and the picture decoder.</summary>
public sealed class SkiaJpegDecoderTests
{
    /// <summary>
    /// The seed is fixed, so the same size always gives the same bytes. Red is a ramp, green a
    /// chequered pattern, and blue noise, which leaves much fine detail to code.
    /// </summary>
    private static byte[] Jpeg(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(3);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int x = i / 4 % width, y = i / 4 / width;
            pixels[i] = (byte)(x * 255 / width);
            pixels[i + 1] = (byte)((x / 9 + y / 7) % 2 == 0 ? 30 : 220);
            pixels[i + 2] = (byte)random.Next(256);
            pixels[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream, 85);
        return stream.ToArray();
    }

    /// <summary>
    /// Walks the header segment by segment and leaves out those marked 0xC4, the Huffman tables. It
    /// expects a well-formed JPEG, since it has no other end than the start of scan.
    /// </summary>
    private static byte[] WithoutTables(byte[] jpeg)
    {
        var result = new List<byte> { jpeg[0], jpeg[1] };
        for (int at = 2; ;)
        {
            // High byte first, and counting its own two bytes but not the marker; the next segment
            // is therefore 2 + length further on.
            int length = (jpeg[at + 2] << 8) | jpeg[at + 3];
            // After the start of scan comes coded data without segment lengths, so everything from
            // here on is copied as it is.
            if (jpeg[at + 1] == 0xDA)
                return [.. result, .. jpeg[at..]];
            if (jpeg[at + 1] != 0xC4)
                result.AddRange(jpeg[at..(at + 2 + length)]);
            at += 2 + length;
        }
    }

    private static (byte[] Pixels, int Width, int Height) Decode(IJpegDecoder jpeg, byte[] frame)
    {
        var decoder = new CameraFrameDecoder(jpeg);
        byte[] rgba = [];
        Assert.True(decoder.TryDecode(frame, ref rgba, out int width, out int height));
        return (rgba, width, height);
    }

    [Fact]
    public void Frames_with_and_without_tables_decode_alike_and_as_the_managed_decoder_sees_them()
    {
        var jpeg = Jpeg(320, 240);
        var native = Decode(new SkiaJpegDecoder(), jpeg);
        Assert.Equal(native.Pixels, Decode(new SkiaJpegDecoder(), WithoutTables(jpeg)).Pixels);

        var managed = Decode(new StbJpegDecoder(), jpeg);
        Assert.Equal((320, 240), (native.Width, native.Height));
        // Two decoders round differently, by a step or two, never by a different picture.
        Assert.True(native.Pixels.Zip(managed.Pixels, (a, b) => Math.Abs(a - b)).Average() < 2);
    }

    /// <summary>
    /// 3840 by 2160 goes down to a quarter, because half of it, 1920 by 1080, would still be larger
    /// than 720p. Exactly 1280 by 720 stays whole.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(3840, 2160, 960, 540)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(640, 480, 640, 480)]
    public void Frames_larger_than_720p_are_decoded_scaled_down(int width, int height, int decodedWidth, int decodedHeight)
    {
        var decoded = Decode(new SkiaJpegDecoder(), Jpeg(width, height));
        Assert.Equal((decodedWidth, decodedHeight), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void A_frame_that_is_not_a_picture_is_refused()
    {
        byte[] rgba = [];
        // Called directly, without CameraFrameDecoder in front, so the decoder itself has to
        // refuse the text.
        Assert.False(new SkiaJpegDecoder().TryDecode("no picture here"u8, ref rgba, out _, out _));
    }

    /// <summary>
    /// The longest side given to DecodeReduced matches what the camera path arrives at: 960 for the
    /// halved 1920 by 1080, and 640 for a frame left whole.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 640)]
    [InlineData(1920, 1080, 960)]
    public void A_camera_frame_and_a_picture_of_the_same_jpeg_decode_to_the_same_pixels(int width, int height, int maxSide)
    {
        var jpeg = Jpeg(width, height);

        var frame = Decode(new SkiaJpegDecoder(), jpeg);
        var picture = PictureCodec.DecodeReduced(jpeg, maxSide);

        Assert.Equal((frame.Width, frame.Height), (picture.Width, picture.Height));
        Assert.Equal(frame.Pixels, picture.Pixels);
    }
}
