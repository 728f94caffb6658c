/*
 * Checks decoding to RGBA, PNG encoding and size reduction in PictureCodec, along with the refusal
 * of bad or oversized input. Test images come from PictureOps, from EncodePng, from the
 * StbImageWriteSharp JPEG writer or, for the huge header, from bytes assembled here. Refusals must
 * surface as PictureFormatException with a readable message, whether the cause is the data, the
 * pixel bound or a missing file. Garble, PngHeader and Jpeg build the inputs, and Crc serves
 * PngHeader.
 */
using System.Buffers.Binary;
using QalVindr.Platform.Imaging;
using StbImageWriteSharp;

namespace QalVindr.Platform.Tests.Imaging;

public class PictureCodecTests
{
    /// <summary>
    /// The 7 × 5 picture has 140 bytes, and because 37 is odd, i * 37 modulo 256 gives no value
    /// twice among them. Any swap of channels, rows or columns therefore shows, and alpha varies
    /// too.
    /// </summary>
    private static Picture Sample()
    {
        var p = new Picture(7, 5);
        for (int i = 0; i < p.Pixels.Length; i++)
            p.Pixels[i] = (byte)(i * 37 % 256);
        return p;
    }

    [Fact]
    public void Png_round_trip_keeps_every_channel_and_the_row_order()
    {
        var original = Sample();

        var decoded = PictureCodec.Decode(PictureCodec.EncodePng(original));

        Assert.Equal((7, 5), (decoded.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_decodes_into_opaque_rgba()
    {
        var red = PictureOps.Solid(32, 16, 200, 30, 40);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(red.Pixels, 32, 16, ColorComponents.RedGreenBlueAlpha, jpeg, 95);

        var decoded = PictureCodec.Decode(jpeg.ToArray());

        Assert.Equal((32, 16), (decoded.Width, decoded.Height));
        // JPEG is lossy, so colours are compared within 10 of the source. Alpha is exact because
        // JPEG stores none and the decoder fills in 255.
        Assert.InRange(decoded.Pixels[0], 190, 210);
        Assert.InRange(decoded.Pixels[1], 20, 40);
        Assert.Equal(255, decoded.Pixels[^1]);
    }

    [Fact]
    public void A_palette_png_from_another_tool_comes_out_as_rgba()
    {
        var picture = PictureCodec.LoadFile(PictureOps.FixturePath("qrencode-question-42.png"));

        Assert.Equal((132, 132), (picture.Width, picture.Height));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, picture.Pixels[..4]);
    }

    public static TheoryData<string> Corrupt => ["empty", "text", "truncated png", "png with a broken body"];

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Corrupt_data_gives_a_plain_reason(string kind)
    {
        // The noise keeps the PNG from compressing to almost nothing, so that cutting it in half
        // or garbling it hits real pixel data.
        var png = PictureCodec.EncodePng(PictureOps.Noise(PictureOps.Solid(64, 64, 90, 90, 90), 90));
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "this is not a picture"u8.ToArray(),
            "truncated png" => png[..(png.Length / 2)],
            _ => Garble(png),
        };

        var e = Assert.Throws<PictureFormatException>(() => PictureCodec.Decode(data));
        Assert.EndsWith(".", e.Message);
        // TryDecode must fail on the same data with the same message as Decode, and hand back no
        // picture.
        Assert.False(PictureCodec.TryDecode(data, out var picture, out var error));
        Assert.Null(picture);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void A_huge_header_is_refused_before_decoding()
    {
        // A valid header claiming 100 000 × 100 000 pixels, with no pixel data behind it.
        var data = PngHeader(100_000, 100_000);

        var e = Assert.Throws<PictureFormatException>(() => PictureCodec.Decode(data));
        Assert.Contains("too large", e.Message);
    }

    [Fact]
    public void The_pixel_bound_can_be_lowered()
    {
        var png = PictureCodec.EncodePng(PictureOps.Solid(100, 100, 1, 2, 3));

        // The bound is inclusive: 100 × 100 is 10 000 pixels, refused at 9 999 and accepted at 10
        // 000.
        Assert.Throws<PictureFormatException>(() => PictureCodec.Decode(png, maxPixels: 9_999));
        Assert.Equal(100, PictureCodec.Decode(png, maxPixels: 10_000).Width);
    }

    [Fact]
    public void A_missing_file_is_a_format_error_with_a_plain_reason()
    {
        // Callers need to catch just one exception type, so the file system's own error must not
        // come through.
        var e = Assert.Throws<PictureFormatException>(() => PictureCodec.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-picture-here.png")));
        Assert.Equal("The picture file could not be read.", e.Message);
    }

    private static byte[] Garble(byte[] png)
    {
        // Works on a copy. The first 60 bytes, with the signature and the IHDR chunk, and the last
        // 20, with the IEND chunk, stay whole, so the failure comes from the body and not from the
        // header. XOR with a nonzero value changes each byte it touches.
        var copy = (byte[])png.Clone();
        for (int i = 60; i < copy.Length - 20; i += 3)
            copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Builds the 8-byte PNG signature and a single IHDR chunk: length, type, 13 bytes of data and
    /// checksum, 33 bytes in all. Numbers are big-endian as PNG demands. The last three header
    /// bytes stay 0, which selects the standard compression and filter and no interlacing.
    /// </summary>
    internal static byte[] PngHeader(int width, int height)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        var chunkType = "IHDR"u8.ToArray();
        var crc = new byte[4];
        // The checksum covers the chunk's type and data but not its length. It has to be right, or
        // a decoder could refuse the header for that reason instead of its size.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. chunkType, .. ihdr]));
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, 13);
        return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. length, .. chunkType, .. ihdr, .. crc];
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 as PNG uses it, bit by bit with the reflected polynomial: the register starts as
        // all ones and is complemented at the end.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
    /// <summary>
    /// The default colour is the one the reduction test's ranges are centred on, so change both
    /// together.
    /// </summary>
    private static byte[] Jpeg(int width, int height, byte r = 200, byte g = 30, byte b = 40)
    {
        var solid = PictureOps.Solid(width, height, r, g, b);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(solid.Pixels, width, height, ColorComponents.RedGreenBlueAlpha, jpeg, 90);
        return jpeg.ToArray();
    }

    // Longer side at most the limit: a JPEG halves while decoding, anything left over is reduced by a whole factor.
    [Theory]
    [InlineData("jpeg", 6000, 4000, 4096, 3000, 2000)]
    [InlineData("jpeg", 1200, 800, 4096, 1200, 800)]
    [InlineData("jpeg", 1600, 800, 400, 400, 200)]
    [InlineData("jpeg", 8000, 80, 500, 500, 5)]
    [InlineData("png", 5000, 50, 1000, 1000, 10)]
    [InlineData("png", 300, 200, 300, 300, 200)]
    public void A_picture_larger_than_the_limit_is_reduced_keeping_its_shape_and_colour(
        string format, int width, int height, int maxSide, int expectedWidth, int expectedHeight)
    {
        var data = format == "png" ? PictureCodec.EncodePng(PictureOps.Solid(width, height, 200, 30, 40)) : Jpeg(width, height);

        // 6000 × 4000 under 4096 halves once to 3000 × 2000, and 8000 × 80 under 500 needs a
        // factor of 16, giving 500 × 5. The PNG goes down by 5, from 5000 × 50 to 1000 × 10.
        // Pictures already within the limit keep their size.
        var picture = PictureCodec.DecodeReduced(data, maxSide);

        Assert.Equal((expectedWidth, expectedHeight), (picture.Width, picture.Height));
        // Byte index of the middle pixel; for 500 × 5 it is (2 * 500 + 250) * 4 = 5000.
        var middle = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        Assert.InRange(picture.Pixels[middle], 190, 210);
        Assert.InRange(picture.Pixels[middle + 1], 20, 40);
        Assert.InRange(picture.Pixels[middle + 2], 30, 50);
        Assert.Equal(255, picture.Pixels[middle + 3]);
    }

    [Fact]
    public void A_reduced_pixel_is_the_mean_of_the_block_it_stands_for()
    {
        // Columns alternate between 0 and 200, so each 2 × 2 block holds two of both and averages
        // 100. Alpha gets the same values, so the test also demands a plain mean, not one weighted
        // by alpha.
        var checks = new Picture(4, 2);
        for (int i = 0; i < 8; i++)
            checks.Pixels.AsSpan(i * 4, 4).Fill((byte)(i % 2 == 0 ? 0 : 200));

        var reduced = PictureCodec.Reduce(checks, 2);

        Assert.Equal((2, 1), (reduced.Width, reduced.Height));
        Assert.All(reduced.Pixels, p => Assert.Equal(100, p));
    }

    [Fact]
    public void A_damaged_or_oversized_jpeg_is_refused_when_reduced_as_when_decoded()
    {
        var whole = Jpeg(640, 480);
        // Half a JPEG must be refused, not returned as a partly filled picture.
        Assert.Throws<PictureFormatException>(() => PictureCodec.DecodeReduced(whole.AsSpan(0, whole.Length / 2), 4096));
        // The bound is one pixel below the stored size, and it applies even though the side limit
        // of 4096 asks for no reduction.
        var e = Assert.Throws<PictureFormatException>(() => PictureCodec.DecodeReduced(whole, 4096, maxPixels: 640 * 480 - 1));
        Assert.Contains("too large", e.Message, StringComparison.Ordinal);
        Assert.Throws<PictureFormatException>(() => PictureCodec.DecodeReduced("not a picture"u8, 4096));
    }
}
