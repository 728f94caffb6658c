using CsCheck;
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

    public static TheoryData<string, string> Faults => new()
    {
        { "Shift_JIS without an ECI", "ﾃﾞｻﾞｲﾝQR\r\nhttp://d-qr.net/ex/" },
        { "64 px, one pixel a module", Payload },
        { "small, turned 39°, blurred, off-centre", Payload },
        { "inverted, one pixel a module", Payload },
        { "dotted modules", Payload },
        { "3.4 px a module, turned 30°, blurred, top right of a printed page", Payload },
        { "3 px a module, turned 15°, blurred, top right of a printed page", Payload },
        { "a code printed inside another code", "the inner code" },
        { "version 3 on wavy paper", "http://example.org/a/wavy/code?x=1" },
        { "seen from near its top-left corner", Payload },
    };

    // Each of these was misread or missed by a reader that forced UTF-8, read small pictures at their own size,
    // looked at small codes only in the centre of the frame, took the outer of two nested codes, kept to one
    // perspective grid or to finder patterns of one size.
    [Theory]
    [MemberData(nameof(Faults))]
    public void Pictures_with_each_known_fault_are_read(string fault, string expected)
    {
        var picture = fault switch
        {
            "Shift_JIS without an ECI" => CodePictures.ShiftJis(expected, 132),
            "64 px, one pixel a module" => QrEncoder.Encode(Payload, 64),
            // 3.3 pixels a module, near the top right corner of a camera frame.
            "small, turned 39°, blurred, off-centre" => PictureOps.Noise(
                CodePictures.GaussianBlur(CodePictures.Photograph(CodePictures.Modules(QrEncoder.Encode(Payload, 1, 4)), 3.3, 39, 720, 610, 120), 0.8), 6, seed: 5),
            "inverted, one pixel a module" => PictureOps.Invert(QrEncoder.Encode(Payload, 64)),
            "dotted modules" => PictureOps.Blur(CodePictures.Dotted(Payload, 4, 0.3), 1),
            // Blurred small codes among lines of text, whose finder patterns the block threshold merges.
            "3.4 px a module, turned 30°, blurred, top right of a printed page" => OnPage(3.4, 30),
            "3 px a module, turned 15°, blurred, top right of a printed page" => OnPage(3, 15),
            // The outer code reads through its error correction, but the inner one is the code meant.
            // Waves of a third of a module every dozen modules: no one perspective grid fits the modules.
            "version 3 on wavy paper" => CodePictures.Wavy(CodePictures.Modules(QrEncoder.Encode(expected, 1, 4)), 5, 0.3, 12),
            // Strong perspective: the top-left finder pattern about twice the size of the others.
            "seen from near its top-left corner" => CodePictures.InPerspective(CodePictures.Modules(QrEncoder.Encode(Payload, 1, 4)), 260, 10, 10, 230, 40, 200, 200, 40, 230),
            "a code printed inside another code" => CodePictures.Nested("the outer code, with another inside", expected),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        Assert.Equal(expected, new QrDecoder().Decode(picture));
    }

    private static Picture OnPage(double pixelsPerModule, double degrees)
    {
        var code = CodePictures.Photograph(CodePictures.Modules(QrEncoder.Encode(Payload, 1, 4)), pixelsPerModule, degrees, 720, 600, 130);
        return PictureOps.Noise(CodePictures.GaussianBlur(CodePictures.OnPrintedPage(code, 600, 130, 21 * pixelsPerModule, seed: 3), 1.3), 6, seed: 5);
    }

    // The reader's answer is the encoded text or nothing: never another text, never an exception, whatever is
    // done to the picture.
    [Fact]
    public void Damaged_pictures_of_random_payloads_give_their_text_or_nothing()
    {
        var payloads = Gen.OneOf(
            Gen.String[Gen.Char['\u0020', '\u007E'], 1, 60],
            Gen.String[Gen.OneOf(Gen.Char['\u00C0', '\u00FF'], Gen.Char['\u3041', '\u3096'], Gen.Char['\u4E00', '\u4FFF']), 1, 20],
            Gen.Int[1, 99999].Select(n => $"QalVindrQuestion_{n}"));
        var damage = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 255], Gen.Int);
        var decoder = new QrDecoder();
        Gen.Select(payloads, Gen.Int[60, 320], damage).Sample((text, size, hurt) =>
        {
            if (!QrEncoder.TryEncode(text, size, 4, out var picture))
                return true;
            var (kind, amount, seed) = hurt;
            var random = new Random(seed);
            picture = kind switch
            {
                0 => PictureOps.Noise(picture, amount / 2 + 1, seed),
                1 => PictureOps.Invert(picture),
                2 => Scribble(picture, random, amount),
                3 => PictureOps.Blur(picture, 1 + amount % 2),
                4 => Scribble(PictureOps.Noise(picture, 40, seed), random, amount),
                _ => picture,
            };
            var read = decoder.Decode(picture);
            return read is null || read == text;
        }, iter: 150);
    }

    [Fact]
    public void Random_pixels_of_any_size_give_nothing()
    {
        var decoder = new QrDecoder();
        Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300], Gen.Int).Sample((width, height, seed) =>
        {
            var pixels = new byte[width * height * 4];
            new Random(seed).NextBytes(pixels);
            return decoder.Decode(new Picture(width, height, pixels)) is null;
        }, iter: 150);
    }

    // Rectangles of random grey over the picture, as glare or a finger.
    private static Picture Scribble(Picture picture, Random random, int count)
    {
        var p = new Picture(picture.Width, picture.Height, (byte[])picture.Pixels.Clone());
        for (int n = 0; n < count % 12 + 1; n++)
        {
            int w = random.Next(1, p.Width / 3 + 2), h = random.Next(1, p.Height / 3 + 2);
            int x0 = random.Next(p.Width - Math.Min(w, p.Width) + 1), y0 = random.Next(p.Height - Math.Min(h, p.Height) + 1);
            byte grey = (byte)random.Next(256);
            for (int y = y0; y < Math.Min(p.Height, y0 + h); y++)
            {
                for (int x = x0; x < Math.Min(p.Width, x0 + w); x++)
                {
                    int i = (y * p.Width + x) * 4;
                    p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = grey;
                }
            }
        }
        return p;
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
