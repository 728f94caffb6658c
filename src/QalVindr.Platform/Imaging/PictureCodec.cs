using System.Diagnostics.CodeAnalysis;
using SkiaSharp;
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

    /// <summary>
    /// Decodes PNG or JPEG data into an RGBA picture whose longer side is at most <paramref name="maxSide"/>,
    /// reducing a larger one by a whole factor. A JPEG is reduced while it is decoded (by 2, 4 or 8, the
    /// decoder skipping the finer detail), so a large photo never exists in memory at full size.
    /// </summary>
    /// <remarks>The caps on the stated size are those of <see cref="Decode"/>. Safe to call from any thread.</remarks>
    /// <exception cref="PictureFormatException">The data is empty, damaged, of another format, or too large.</exception>
    public static Picture DecodeReduced(ReadOnlySpan<byte> data, int maxSide, int maxPixels = DefaultMaxPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        if (data.IsEmpty)
            throw new PictureFormatException("The picture is empty.");
        var (width, height) = HeaderSize(data);
        bool jpeg = data.Length > 2 && data[0] == 0xFF && data[1] == 0xD8;
        if (!jpeg || width <= 0 || height <= 0)
            return Reduce(DecodeArray(data.ToArray(), maxPixels), maxSide);
        if ((long)width * height > maxPixels)
            throw new PictureFormatException(
                $"The picture is too large ({width} × {height} pixels; at most {maxPixels:N0} pixels can be shown).");
        return Reduce(DecodeJpegScaled(data, Math.Max(width, height), maxSide), maxSide);
    }

    // Decoded at the smallest of 1/1, 1/2, 1/4, 1/8 that fits the side, or 1/8.
    private static Picture DecodeJpegScaled(ReadOnlySpan<byte> data, int longerSide, int maxSide)
    {
        int scale = 0;
        while (scale < ScaledJpeg.Scales.Length - 1 && (longerSide + (1 << scale) - 1) / (1 << scale) > maxSide)
            scale++;
        byte[] pixels = [];
        var result = ScaledJpeg.Decode(data, long.MaxValue, _ => scale, SKAlphaType.Unpremul, ref pixels, out int width, out int height);
        if (result != SKCodecResult.Success)
            throw new PictureFormatException("The picture is damaged and could not be decoded.");
        return new Picture(width, height, pixels);
    }

    /// <summary>
    /// The picture itself when its longer side is at most <paramref name="maxSide"/>, otherwise a copy reduced
    /// by the smallest whole factor that fits, each pixel the mean of the block it stands for.
    /// </summary>
    public static Picture Reduce(Picture picture, int maxSide)
    {
        int longer = Math.Max(picture.Width, picture.Height);
        if (longer <= maxSide)
            return picture;
        int factor = (longer + maxSide - 1) / maxSide;
        int w = Math.Max(1, picture.Width / factor);
        int h = Math.Max(1, picture.Height / factor);
        var source = picture.Pixels;
        var target = new byte[w * h * 4];
        int stride = picture.Width * 4;
        var sums = new int[w * 4];
        for (int y = 0; y < h; y++)
        {
            Array.Clear(sums);
            for (int dy = 0; dy < factor; dy++)
            {
                int row = (y * factor + dy) * stride;
                for (int x = 0; x < w; x++)
                {
                    int at = row + x * factor * 4;
                    for (int dx = 0; dx < factor; dx++, at += 4)
                    {
                        sums[x * 4] += source[at];
                        sums[x * 4 + 1] += source[at + 1];
                        sums[x * 4 + 2] += source[at + 2];
                        sums[x * 4 + 3] += source[at + 3];
                    }
                }
            }
            int area = factor * factor;
            int outRow = y * w * 4;
            for (int i = 0; i < w * 4; i++)
                target[outRow + i] = (byte)((sums[i] + area / 2) / area);
        }
        return new Picture(w, h, target);
    }

    /// <summary>The size a PNG or JPEG states in its header, without decoding any pixel.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        (width, height) = HeaderSize(data);
        if (width <= 0 || height <= 0)
            (width, height) = DecoderHeaderSize(data.ToArray());
        return width > 0 && height > 0;
    }

    /// <summary>Reads and decodes a PNG or JPEG file.</summary>
    /// <exception cref="PictureFormatException">The file cannot be read, or its content is not a usable picture.</exception>
    public static Picture LoadFile(string path, int maxPixels = DefaultMaxPixels)
    {
        if (FileProblem(path) is { } problem)
            throw new PictureFormatException(problem);
        byte[] data;
        string reason;
        try
        {
            if (!QalVindr.Platform.Files.RegularFile.TryReadAllBytes(path, MaxFileBytes, out data, out reason))
                throw new PictureFormatException("The picture file could not be read: " + reason + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PictureFormatException("The picture file could not be read.", e);
        }
        if (data.Length == 0)
            throw new PictureFormatException("The picture is empty.");
        return DecodeArray(data, maxPixels);
    }

    /// <summary>The largest picture file read: far above any photo of a printed code.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Why <paramref name="path"/> is not a picture file that can be read at once, in words for the user; null when
    /// it may be. Only regular files (through links too) up to <see cref="MaxFileBytes"/> are read: a pipe would
    /// wait for a writer for ever and a device (/dev/zero) would never end, and neither is ever opened.
    /// </summary>
    public static string? FileProblem(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return "It is a folder, not a picture file.";
            var info = new FileInfo(path);
            if (!info.Exists)
                return "The picture file could not be read.";
            var target = info.LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo : info;
            if (target == null || !target.Exists)
                return "The link " + path + " leads nowhere.";
            // Pipes and devices report no size; so does an empty file, which holds no picture either.
            if (target.Length == 0)
                return "It is empty, or not a regular file (a pipe or a device).";
            if (target.Length > MaxFileBytes)
                return $"It is larger than {MaxFileBytes / (1024 * 1024)} MiB.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "The picture file could not be read: " + e.Message;
        }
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
        // Our own header read comes first: the decoder refuses very large sizes with a reason of its own.
        var (width, height) = HeaderSize(data);
        if (width <= 0 || height <= 0)
            (width, height) = DecoderHeaderSize(data);
        if (width <= 0 || height <= 0)
            throw new PictureFormatException("The picture is damaged or is not a PNG or JPEG image.");
        if ((long)width * height > maxPixels)
            throw new PictureFormatException(
                $"The picture is too large ({width} × {height} pixels; at most {maxPixels:N0} pixels can be shown).");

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

    private static (int Width, int Height) DecoderHeaderSize(byte[] data)
    {
        try
        {
            using var header = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(header) is { } info ? (info.Width, info.Height) : (0, 0);
        }
        catch (Exception)
        {
            return (0, 0);
        }
    }

    /// <summary>The size a PNG or JPEG header states, or (0, 0) when it cannot be found.</summary>
    internal static (int Width, int Height) HeaderSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];
        if (data.Length >= 24 && data.StartsWith(pngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            long w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
            long h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            return (w is > 0 and <= int.MaxValue && h is > 0 and <= int.MaxValue) ? ((int)w, (int)h) : (0, 0);
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
            return (0, 0);
        // JPEG: walk the marker segments up to the first start-of-frame.
        int i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF)
                return (0, 0);
            byte marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            int length = (data[i + 2] << 8) | data[i + 3];
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker is not 0xC4 and not 0xC8 and not 0xCC;
            if (startOfFrame)
                return ((data[i + 7] << 8) | data[i + 8], (data[i + 5] << 8) | data[i + 6]);
            if (length < 2)
                return (0, 0);
            i += 2 + length;
        }
        return (0, 0);
    }
}
