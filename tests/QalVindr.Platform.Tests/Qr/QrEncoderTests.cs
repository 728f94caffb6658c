/*
 * Checks the pictures the QR encoder returns: square, four bytes a pixel in opaque black or white,
 * with a margin counted in modules rather than pixels. Text that fits no code gives false from
 * TryEncode and an exception from Encode.
 */
using QalVindr.Platform.Qr;

namespace QalVindr.Platform.Tests.Qr;

public class QrEncoderTests
{
    [Theory]
    [InlineData(100, 0)]
    [InlineData(256, 4)]
    [InlineData(512, 2)]
    public void Draws_a_square_black_on_white_code_of_at_least_the_size_asked(int size, int margin)
    {
        var picture = QrEncoder.Encode("QalVindrQuestion_7", size, margin);

        Assert.Equal(picture.Width, picture.Height);
        // The width may exceed the request: 256 is no multiple of 33 modules (25 plus a margin of
        // 4 on both sides), and eight-pixel modules give 264.
        Assert.InRange(picture.Width, size, size + 40);
        var colours = picture.Pixels.Chunk(4).Select(c => (c[0], c[1], c[2], c[3])).Distinct().ToHashSet();
        Assert.Equal([(0, 0, 0, 255), (255, 255, 255, 255)], colours.Select(c => ((int)c.Item1, (int)c.Item2, (int)c.Item3, (int)c.Item4)).Order());
    }

    [Fact]
    public void The_margin_is_a_white_quiet_zone_of_that_many_modules()
    {
        var withMargin = QrEncoder.Encode("QalVindrQuestion_7", 33 * 8, 4);
        var without = QrEncoder.Encode("QalVindrQuestion_7", 25 * 8, 0);

        // A version 2 code (25 modules). The top-left finder pattern starts right at the corner without a margin, 4 modules in with one.
        Assert.Equal(0, without.Pixels[0]);
        Assert.Equal(255, withMargin.Pixels[0]);
        // Byte index of pixel (32, 32): 32 full rows plus 32 pixels, times four bytes.
        int moduleInside = (4 * 8 * withMargin.Width + 4 * 8) * 4;
        Assert.Equal(0, withMargin.Pixels[moduleInside]);
    }

    [Fact]
    public void A_text_too_long_for_any_code_is_refused()
    {
        var text = new string('€', 3000);

        Assert.False(QrEncoder.TryEncode(text, 200, 4, out var picture));
        Assert.Null(picture);
        Assert.Throws<ArgumentException>(() => QrEncoder.Encode(text, 200, 4));
    }
}
