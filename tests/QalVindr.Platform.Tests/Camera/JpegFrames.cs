using QalVindr.Platform.Imaging;
using StbImageWriteSharp;

namespace QalVindr.Platform.Tests.Camera;

/// <summary>JPEG frames made for the camera tests, and the recordings in <c>tests/recordings</c>.</summary>
public static class JpegFrames
{
    /// <summary>A picture with a shade, stripes and fine detail, so that a wrong Huffman table cannot go unseen.</summary>
    public static Picture Detailed(int width, int height, int seed = 1)
    {
        var random = new Random(seed);
        var picture = new Picture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                byte stripe = (byte)(((x / 7) + (y / 5)) % 2 == 0 ? 40 : 210);
                picture.Pixels[i] = (byte)(x * 255 / width);
                picture.Pixels[i + 1] = stripe;
                picture.Pixels[i + 2] = (byte)random.Next(256);
                picture.Pixels[i + 3] = 255;
            }
        }
        return picture;
    }

    /// <summary>The picture as a baseline JPEG, coded with the standard tables.</summary>
    public static byte[] Encode(Picture picture, int quality = 85)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(picture.Pixels, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    /// <summary>The path of a recording in <c>tests/recordings</c>, copied beside the tests.</summary>
    public static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "recordings", name);
}
