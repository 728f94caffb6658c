using System.Buffers.Binary;

namespace QalVindr.Platform.Imaging;

/// <summary>
/// Writes a Windows icon file (.ico) whose images are PNG files, the form every Windows since Vista reads:
/// a 6-byte header, one 16-byte entry per image, then the images' bytes.
/// </summary>
public static class IcoFile
{
    /// <summary>The icon's bytes for square PNG images of the given sides (1 to 256 pixels).</summary>
    public static byte[] FromPngs(IReadOnlyList<(int Side, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfZero(images.Count);
        const int headerSize = 6, entrySize = 16;
        var offset = headerSize + entrySize * images.Count;
        var bytes = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (side, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(side, 256);
            var entry = span.Slice(headerSize + entrySize * i, entrySize);
            // A side of 256 is written as 0.
            entry[0] = (byte)(side & 0xff);
            entry[1] = (byte)(side & 0xff);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }
}
