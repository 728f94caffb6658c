using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>Helpers shared by camera sources: the placeholder frame and rectangle reads.</summary>
public static class CameraFrame
{
    /// <summary>Side of the placeholder frame shown before the first frame and after a stop.</summary>
    public const int PlaceholderSide = 16;

    /// <summary>Opaque black pixels of the placeholder frame.</summary>
    public static byte[] PlaceholderPixels()
    {
        var pixels = new byte[PlaceholderSide * PlaceholderSide * 4];
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return pixels;
    }

    /// <summary>Makes a picture holding the placeholder.</summary>
    public static Picture NewPlaceholder() => new(PlaceholderSide, PlaceholderSide, PlaceholderPixels());

    /// <summary>Puts the placeholder into <paramref name="frame"/>.</summary>
    public static void ShowPlaceholder(Picture frame) => frame.Replace(PlaceholderSide, PlaceholderSide, PlaceholderPixels());

    /// <summary>
    /// Copies a rectangle of top-to-bottom RGBA bytes into colours, rows top to bottom. False when the rectangle
    /// is not inside the picture or the destination is too small.
    /// </summary>
    public static bool CopyRect(byte[] rgba, int pictureWidth, int pictureHeight, int x, int y, int width, int height, Rgba[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > pictureWidth || y + height > pictureHeight)
            return false;
        if (destination.Length < width * height)
            return false;
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba>(rgba.AsSpan());
        for (int row = 0; row < height; row++)
            source.Slice((y + row) * pictureWidth + x, width).CopyTo(destination.AsSpan(row * width, width));
        return true;
    }
}
