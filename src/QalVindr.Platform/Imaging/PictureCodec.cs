using System.Diagnostics.CodeAnalysis;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace QalVindr.Platform.Imaging;

/// <summary>Decodes PNG and JPEG data into <see cref="Picture"/>s and encodes pictures as PNG.</summary>
/// <remarks>Stateless; safe to call from any thread.</remarks>
public static class PictureCodec
{
    /// <summary>The default bound on width × height: large enough for any camera or printed page.</summary>
    public const int DefaultMaxPixels = 40_000_000;

    /// <summary>
    /// Decodes PNG or JPEG data into an RGBA picture. The size in the header is checked against
    /// <paramref name="maxPixels"/> before any pixel is decoded, so a hostile header cannot exhaust memory.
    /// </summary>
    /// <exception cref="PictureFormatException">The data is empty, damaged, of another format, or too large.</exception>
    public static Picture Decode(ReadOnlySpan<byte> data, int maxPixels = DefaultMaxPixels)
    {
        if (data.IsEmpty)
            throw new PictureFormatException("The picture is empty.");
        return DecodeArray(data.ToArray(), maxPixels);
    }

    /// <summary>Like <see cref="Decode"/>, but reports failure through <paramref name="error"/> instead of throwing.</summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> data,
        [NotNullWhen(true)] out Picture? picture,
        [NotNullWhen(false)] out string? error,
        int maxPixels = DefaultMaxPixels)
    {
        try
        {
            picture = Decode(data, maxPixels);
            error = null;
            return true;
        }
        catch (PictureFormatException e)
        {
            picture = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads and decodes a PNG or JPEG file.</summary>
    /// <exception cref="PictureFormatException">The file cannot be read, or its content is not a usable picture.</exception>
    public static Picture LoadFile(string path, int maxPixels = DefaultMaxPixels)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PictureFormatException("The picture file could not be read.", e);
        }
        if (data.Length == 0)
            throw new PictureFormatException("The picture is empty.");
        return DecodeArray(data, maxPixels);
    }

    /// <summary>Encodes a picture as a PNG file's bytes (RGBA, 8 bits a channel).</summary>
    public static byte[] EncodePng(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private static Picture DecodeArray(byte[] data, int maxPixels)
    {
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e)
        {
            throw new PictureFormatException("The picture is damaged or is not a PNG or JPEG image.", e);
        }
        if (info is not { } size || size.Width <= 0 || size.Height <= 0)
            throw new PictureFormatException("The picture is damaged or is not a PNG or JPEG image.");
        if ((long)size.Width * size.Height > maxPixels)
            throw new PictureFormatException(
                $"The picture is too large ({size.Width} × {size.Height} pixels; at most {maxPixels:N0} pixels can be shown).");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new PictureFormatException("The picture is damaged and could not be decoded.", e);
        }
        if (result.Data is null || result.Data.Length != result.Width * result.Height * 4)
            throw new PictureFormatException("The picture is damaged and could not be decoded.");
        return new Picture(result.Width, result.Height, result.Data);
    }
}
