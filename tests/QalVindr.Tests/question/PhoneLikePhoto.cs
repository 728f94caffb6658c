using StbImageWriteSharp;

namespace QalVindr.Tests.question;

/// <summary>Smooth colour with fine grain, as a phone's photo of a board has: it decodes as slowly as a real one.</summary>
internal static class PhoneLikePhoto
{
    public static byte[] Jpeg(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(5);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = (y * width + x) * 4;
                int grain = random.Next(24);
                pixels[at] = (byte)(60 + x * 120 / width + grain);
                pixels[at + 1] = (byte)(90 + y * 100 / height + grain);
                pixels[at + 2] = (byte)(140 + grain);
                pixels[at + 3] = 255;
            }
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, jpeg, 85);
        return jpeg.ToArray();
    }
}
