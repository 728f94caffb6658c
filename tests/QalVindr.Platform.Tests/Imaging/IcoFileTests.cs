/*
 * Checks the icon container byte by byte: a 6-byte header, one 16-byte entry per image, then the
 * PNG data the entries point to. The first two tests build icons with IcoFile.FromPngs, the last
 * reads the icon kept among the assets.
 */
using System.Buffers.Binary;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Tests.Imaging;

public class IcoFileTests
{
    [Fact]
    public void Each_image_has_an_entry_pointing_at_its_bytes()
    {
        byte[] small = [1, 2, 3], large = [9, 8, 7, 6, 5];

        var ico = IcoFile.FromPngs([(16, small), (256, large)]);

        // Three little-endian 16-bit numbers: reserved 0, type 1 for an icon, and 2 images.
        Assert.Equal([0, 0, 1, 0, 2, 0], ico[..6]);
        // The header, two entries and 3 + 5 image bytes make 46, so there is no padding.
        Assert.Equal(6 + 2 * 16 + 8, ico.Length);
        (int Side, byte[] Bytes) Entry(int i)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            // A side is one byte, which cannot hold 256, so the format writes it as 0.
            return (e[0] == 0 ? 256 : e[0], ico[offset..(offset + size)]);
        }
        Assert.Equal(16, Entry(0).Side);
        Assert.Equal(small, Entry(0).Bytes);
        Assert.Equal(256, Entry(1).Side);
        Assert.Equal(large, Entry(1).Bytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void A_side_an_icon_cannot_hold_is_refused(int side) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => IcoFile.FromPngs([(side, [1])]));

    [Fact]
    public void The_bundled_icon_holds_pngs_of_every_size()
    {
        // Five levels up from the build output must be the folder that holds assets; a different
        // output depth breaks this path.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "icons", "qalvindr.ico");
        var ico = File.ReadAllBytes(path);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(7, count);
        for (int i = 0; i < count; i++)
        {
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], ico[offset..(offset + 4)]);
        }
    }
}
