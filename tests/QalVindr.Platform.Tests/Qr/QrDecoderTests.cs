using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Tests.Imaging;

namespace QalVindr.Platform.Tests.Qr;

public class QrDecoderTests
{
    private const string Payload = "QalVindrQuestion_12";

    [Theory]
    [InlineData(Payload, 100)]
    [InlineData(Payload, 350)]
    [InlineData(Payload, 720)]
    [InlineData("QalVindrQuestion_1234567890_extra", 200)]
    [InlineData("Frage Ü ß — 問題 ✓", 300)]
    public void Reads_back_what_the_encoder_wrote(string text, int size)
    {
        var picture = QrEncoder.Encode(text, size, 4);

        Assert.Equal(text, new QrDecoder().Decode(picture));
    }

    public static TheoryData<string> Transforms => ["rotate 90", "rotate 180", "rotate 270", "inverted", "noise", "mirrored", "small in a large frame", "small, inverted, in a large frame"];

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Finds_codes_in_any_orientation_inverted_and_noisy(string transform)
    {
        var code = QrEncoder.Encode(Payload, 300, 4);
        // Version 2 (25 modules + 8 of margin) at 2 pixels a module: the half-size copy cannot hold it, only the full-size pass can.
        var small = QrEncoder.Encode(Payload, 2 * 33, 4);
        var picture = transform switch
        {
            "rotate 90" => PictureOps.Rotate90(code),
            "rotate 180" => PictureOps.Rotate180(code),
            "rotate 270" => PictureOps.Rotate90(PictureOps.Rotate180(code)),
            "inverted" => PictureOps.Invert(code),
            "noise" => PictureOps.Noise(code, 70),
            "mirrored" => PictureOps.Mirror(code),
            "small in a large frame" => PictureOps.Embed(small, 720, 720, 311, 97, grey: 255),
            "small, inverted, in a large frame" => PictureOps.Invert(PictureOps.Embed(small, 720, 720, 311, 97, grey: 255)),
            _ => throw new ArgumentOutOfRangeException(nameof(transform)),
        };

        Assert.Equal(Payload, new QrDecoder().Decode(picture));
    }

    // A code of a tenth of the side, 2.3 or 2.6 pixels a module, slightly out of focus or turned: too few pixels a
    // module for the binarizer at full size, read from the centre at twice the scale.
    [Theory]
    [InlineData(2.3, 0.0, 1)]
    [InlineData(2.6, 0.0, 1)]
    [InlineData(2.3, 33.0, 0)]
    public void Small_soft_codes_in_the_centre_are_read(double pixelsPerModule, double degrees, int blurPasses)
    {
        // Version 2: 25 modules and 4 of margin on each side.
        var code = QrEncoder.Encode(Payload, 33 * 8, 4);
        var frame = PictureOps.Noise(PictureOps.Blur(Photograph(code, 33 * pixelsPerModule, degrees, 720), blurPasses), 6, seed: 3);

        Assert.Equal(Payload, new QrDecoder().Decode(frame));
    }

    // The code centred in a light frame of side frameSide, turned and scaled to side pixels with bilinear sampling,
    // as a camera sees a printed page.
    private static Picture Photograph(Picture code, double side, double degrees, int frameSide)
    {
        double angle = degrees * Math.PI / 180, cos = Math.Cos(angle), sin = Math.Sin(angle), scale = code.Width / side;
        var frame = new Picture(frameSide, frameSide);
        double Ink(int u, int v) => code.Pixels[(v * code.Width + u) * 4] < 128 ? 40 : 235;
        for (int y = 0; y < frameSide; y++)
        {
            for (int x = 0; x < frameSide; x++)
            {
                double dx = x + 0.5 - frameSide / 2.0, dy = y + 0.5 - frameSide / 2.0;
                double u = (cos * dx + sin * dy) * scale + code.Width / 2.0 - 0.5;
                double v = (-sin * dx + cos * dy) * scale + code.Height / 2.0 - 0.5;
                int u0 = (int)Math.Floor(u), v0 = (int)Math.Floor(v);
                double value = 235;
                if (u0 >= 0 && v0 >= 0 && u0 + 1 < code.Width && v0 + 1 < code.Height)
                {
                    double fu = u - u0, fv = v - v0;
                    value = (Ink(u0, v0) * (1 - fu) + Ink(u0 + 1, v0) * fu) * (1 - fv) + (Ink(u0, v0 + 1) * (1 - fu) + Ink(u0 + 1, v0 + 1) * fu) * fv;
                }
                int i = (y * frameSide + x) * 4;
                frame.Pixels[i] = frame.Pixels[i + 1] = frame.Pixels[i + 2] = (byte)value;
                frame.Pixels[i + 3] = 255;
            }
        }
        return frame;
    }

    [Fact]
    public void Inverted_codes_are_missed_when_that_option_is_off()
    {
        var inverted = PictureOps.Invert(QrEncoder.Encode(Payload, 300, 4));

        Assert.Null(new QrDecoder { TryInverted = false }.Decode(inverted));
        Assert.Equal(Payload, new QrDecoder().Decode(inverted));
    }

    [Fact]
    public void A_picture_made_by_another_encoder_decodes_too()
    {
        // Made with the qrencode command line tool (level M, 4 pixels a module, 1-bit palette PNG).
        var picture = PictureCodec.LoadFile(PictureOps.FixturePath("qrencode-question-42.png"));

        Assert.Equal("QalVindrQuestion_42", new QrDecoder().Decode(picture));
    }

    public static TheoryData<string> Blanks => ["white", "black", "noise", "gradient"];

    [Theory]
    [MemberData(nameof(Blanks))]
    public void A_picture_without_a_code_gives_null(string kind)
    {
        var picture = kind switch
        {
            "white" => PictureOps.Solid(720, 720, 255, 255, 255),
            "black" => PictureOps.Solid(720, 720, 0, 0, 0),
            "noise" => PictureOps.Noise(PictureOps.Solid(720, 720, 128, 128, 128), 127),
            _ => PictureOps.Map(PictureOps.Solid(256, 1, 0, 0, 0), 720, 720, (x, y) => ((x + y) % 256, 0)),
        };
        if (kind == "gradient")
        {
            for (int i = 0; i < picture.Pixels.Length; i += 4)
                picture.Pixels[i] = picture.Pixels[i + 1] = picture.Pixels[i + 2] = (byte)(i / 4 % 720 * 255 / 719);
        }

        Assert.Null(new QrDecoder().Decode(picture));
    }

    [Fact]
    public void Each_decode_is_independent_of_the_previous_one()
    {
        var decoder = new QrDecoder();
        var first = QrEncoder.Encode("QalVindrQuestion_1", 400, 4);
        var second = QrEncoder.Encode("QalVindrQuestion_2", 200, 4);

        Assert.Equal("QalVindrQuestion_1", decoder.Decode(first));
        Assert.Null(decoder.Decode(PictureOps.Solid(400, 400, 255, 255, 255)));
        Assert.Equal("QalVindrQuestion_2", decoder.Decode(second));
        Assert.Equal("QalVindrQuestion_1", decoder.Decode(first));
    }

    [Fact]
    public void One_instance_serves_several_threads_at_once()
    {
        var decoder = new QrDecoder();
        var pictures = Enumerable.Range(1, 8).Select(n => QrEncoder.Encode($"QalVindrQuestion_{n}", 300 + 40 * n, 4)).ToArray();

        var results = new string?[64];
        Parallel.For(0, results.Length, i => results[i] = decoder.Decode(pictures[i % pictures.Length]));

        for (int i = 0; i < results.Length; i++)
            Assert.Equal($"QalVindrQuestion_{i % pictures.Length + 1}", results[i]);
    }

    [Fact]
    public void Colour_structs_and_bytes_decode_alike()
    {
        var picture = QrEncoder.Encode(Payload, 200, 4);
        var colours = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba>(picture.Pixels.AsSpan()).ToArray();

        Assert.Equal(Payload, new QrDecoder().Decode(colours, picture.Width, picture.Height));
    }

    [Fact]
    public void A_buffer_smaller_than_its_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new QrDecoder().Decode(new Rgba[99], 10, 10));
    }
}
