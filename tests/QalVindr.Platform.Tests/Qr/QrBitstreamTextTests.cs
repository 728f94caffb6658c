/*
 * Builds QR data codewords bit by bit and checks what QrBitstreamText makes of them. BitWriter
 * lays down mode indicators, counts and data, pads the result to version 1 size, and Decode must
 * return the expected text, or null where the stream is malformed or its bytes fit no permitted
 * character set. Further tests cover the lookup of the version from the codeword count and feed
 * Decode random bytes.
 */
using System.Text;
using CsCheck;
using QalVindr.Platform.Qr;
using ZXing.QrCode.Internal;

namespace QalVindr.Platform.Tests.Qr;

/// <summary>The text of a symbol from its data codewords: modes, ECI designators and the character set rule.</summary>
public class QrBitstreamTextTests
{
    // Version 1 data codewords are 19 at level L; counts have their short widths there.
    private const int Version = 1;

    /// <summary>
    /// Headers and terminator leave room for 17 bytes, or 15 with a designator, in the 152 bits;
    /// ToCodewords silently drops what goes beyond. Eight bits hold a designator only up to 127,
    /// the one-byte form.
    /// </summary>
    private static byte[] ByteSegment(byte[] bytes, int? eci = null)
    {
        var bits = new BitWriter();
        if (eci is { } designator)
            bits.Add(0b0111, 4).Add(designator, 8);
        bits.Add(0b0100, 4).Add(bytes.Length, 8);
        foreach (var b in bytes)
            bits.Add(b, 8);
        return bits.Add(0, 4).ToCodewords(19);
    }

    private static readonly Encoding ShiftJis = CodePage(932);

    /// <summary>
    /// Code page 932 is not built into .NET, so the provider must be registered before GetEncoding,
    /// or this class's static initialization fails.
    /// </summary>
    private static Encoding CodePage(int number)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(number);
    }

    /// <summary>
    /// In the "café" row the final 0xE9 opens a multi-byte character in both UTF-8 and Shift_JIS
    /// that no byte completes, which leaves ISO-8859-1. A null means that no text may be returned.
    /// </summary>
    public static TheoryData<string, byte[], string?> ByteSegments => new()
    {
        { "ASCII is UTF-8", Encoding.ASCII.GetBytes("QalVindr_1"), "QalVindr_1" },
        { "UTF-8 when valid", Encoding.UTF8.GetBytes("Frage Ü 問"), "Frage Ü 問" },
        { "half-width katakana in Shift_JIS", ShiftJis.GetBytes("ﾃﾞｻﾞｲﾝQR"), "ﾃﾞｻﾞｲﾝQR" },
        { "kanji in Shift_JIS", ShiftJis.GetBytes("今度"), "今度" },
        { "ISO-8859-1 when neither fits", [0x63, 0x61, 0x66, 0xE9], "café" },
        { "C1 bytes are no text", [0x41, 0x80, 0x81, 0x9F, 0xFF], null },
    };

    [Theory]
    [MemberData(nameof(ByteSegments))]
    public void Byte_segments_without_an_ECI_are_read_in_the_set_that_fits(string name, byte[] bytes, string? expected)
    {
        Assert.True(expected == QrBitstreamText.Decode(ByteSegment(bytes), Version), name);
    }

    public static TheoryData<int, byte[], string?> Designated => new()
    {
        { 26, Encoding.UTF8.GetBytes("Ü✓"), "Ü✓" },
        { 3, [0xE9, 0xFF], "éÿ" },
        { 20, ShiftJis.GetBytes("ｲﾗｽﾄ入り"), "ｲﾗｽﾄ入り" },
        // Valid Shift_JIS, but the designator says UTF-8: not text.
        { 26, ShiftJis.GetBytes("ﾃﾞｻﾞｲﾝ"), null },
        // A designator no character set belongs to.
        { 99, Encoding.ASCII.GetBytes("abc"), null },
    };

    [Theory]
    [MemberData(nameof(Designated))]
    public void An_ECI_designator_names_the_character_set_strictly(int eci, byte[] bytes, string? expected)
    {
        Assert.Equal(expected, QrBitstreamText.Decode(ByteSegment(bytes, eci), Version));
    }

    /// <summary>
    /// Digits go in threes: "012" is 12 in ten bits and the left-over "3" takes four, so the count
    /// of 4 is what keeps the leading zero. "AB" is 10 * 45 + 11 = 461, and the kanji is 18 * 192 +
    /// 31 = 3487.
    /// </summary>
    [Fact]
    public void Numeric_alphanumeric_and_kanji_segments_are_read_together()
    {
        // "0123" numeric, "AB:" alphanumeric, "点" (Shift_JIS 0x935F) as one kanji.
        var bits = new BitWriter()
            .Add(0b0001, 4).Add(4, 10).Add(12, 10).Add(3, 4)
            .Add(0b0010, 4).Add(3, 9).Add(10 * 45 + 11, 11).Add(44, 6)
            .Add(0b1000, 4).Add(1, 8).Add((0x93 - 0x81) * 0xC0 + (0x5F - 0x40), 13)
            .Add(0, 4);

        Assert.Equal("0123AB:点", QrBitstreamText.Decode(bits.ToCodewords(19), Version));
    }

    [Fact]
    public void In_GS1_symbols_percent_stands_for_the_group_separator()
    {
        // FNC1 in first position, then "10%%A%B" in alphanumeric mode.
        const string Alphanumerics = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ $%*+-./:";
        // The count is that of the seven raw characters, though six come out: "%%" gives one
        // percent sign and the single "%" gives U+001D. The odd last character takes six bits.
        var text = "10%%A%B";
        var bits = new BitWriter().Add(0b0101, 4).Add(0b0010, 4).Add(text.Length, 9);
        for (int i = 0; i + 1 < text.Length; i += 2)
            bits.Add(Alphanumerics.IndexOf(text[i]) * 45 + Alphanumerics.IndexOf(text[i + 1]), 11);
        bits.Add(Alphanumerics.IndexOf(text[^1]), 6).Add(0, 4);

        Assert.Equal("10%A\u001DB", QrBitstreamText.Decode(bits.ToCodewords(19), Version));
    }

    /// <summary>
    /// Each value fits its field but breaks a rule: ten bits reach 1023 though three digits end at
    /// 999, and the highest alphanumeric pair is 44 * 45 + 44 = 2024.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "count past the end", new BitWriter().Add(0b0100, 4).Add(200, 8).Add(0x41, 8).ToCodewords(19) },
        { "digit group of 1000 or more", new BitWriter().Add(0b0001, 4).Add(3, 10).Add(1000, 10).ToCodewords(19) },
        { "unknown mode", new BitWriter().Add(0b1111, 4).ToCodewords(19) },
        { "alphanumeric pair out of range", new BitWriter().Add(0b0010, 4).Add(2, 9).Add(2025, 11).ToCodewords(19) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_bit_stream_is_not_read(string name, byte[] codewords)
    {
        Assert.True(QrBitstreamText.Decode(codewords, Version) is null, name);
    }

    [Fact]
    public void The_version_follows_from_the_count_of_data_codewords()
    {
        Assert.Equal(1, QrBitstreamText.VersionFor(19, ErrorCorrectionLevel.L));
        Assert.Equal(2, QrBitstreamText.VersionFor(28, ErrorCorrectionLevel.M));
        Assert.Equal(40, QrBitstreamText.VersionFor(2334, ErrorCorrectionLevel.M));
        Assert.Equal(40, QrBitstreamText.VersionFor(1276, ErrorCorrectionLevel.H));
        // No version has 20 data codewords at level L, and 0 reports that.
        Assert.Equal(0, QrBitstreamText.VersionFor(20, ErrorCorrectionLevel.L));
    }

    [Fact]
    public void Random_codewords_never_throw_and_never_give_replacement_characters()
    {
        Gen.Select(Gen.Byte.Array[1, 200], Gen.Int[1, 40]).Sample((bytes, version) =>
        {
            var text = QrBitstreamText.Decode(bytes, version);
            return text is null || !text.Contains('\uFFFD');
        }, iter: 5000);
    }

    /// <summary>Builds a bit stream most significant bit first and pads it to whole codewords as an encoder does.</summary>
    private sealed class BitWriter
    {
        private readonly List<bool> bits = [];

        public BitWriter Add(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
                bits.Add(((value >> i) & 1) != 0);
            return this;
        }

        /// <summary>
        /// Unwritten bits of the last data codeword stay zero, and padding starts at the next whole
        /// one: after 20 bits, bytes[3] is the first 0xEC. Bits beyond count codewords are cut off.
        /// </summary>
        public byte[] ToCodewords(int count)
        {
            var bytes = new byte[count];
            for (int i = 0; i < bits.Count && i < 8 * count; i++)
            {
                if (bits[i])
                    bytes[i >> 3] |= (byte)(0x80 >> (i & 7));
            }
            // Pad codewords after the data, alternately 0xEC and 0x11.
            for (int i = (bits.Count + 7) / 8, n = 0; i < count; i++, n++)
                bytes[i] = n % 2 == 0 ? (byte)0xEC : (byte)0x11;
            return bytes;
        }
    }
}
