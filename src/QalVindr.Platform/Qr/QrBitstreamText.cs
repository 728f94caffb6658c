using System.Text;
using ZXing.QrCode.Internal;
using Version = ZXing.QrCode.Internal.Version;

namespace QalVindr.Platform.Qr;

/// <summary>
/// Reads the text of a QR symbol from its corrected data codewords, segment by segment as ISO/IEC 18004 lays them
/// out (numeric, alphanumeric, byte, kanji and hanzi segments, ECI designators, FNC1 and structured append
/// headers). Returns null when the bit stream is malformed or its bytes make no valid text.
/// </summary>
/// <remarks>
/// <para>Byte segments under an ECI designator are read in that character set, strictly. Byte segments without
/// one are read together in one guessed character set: UTF-8 when the bytes are valid UTF-8, else Shift_JIS when
/// they are valid Shift_JIS, else ISO-8859-1 when they hold no C1 control bytes. Anything else is not text.</para>
/// <para>Stateless; safe to call from any thread.</para>
/// </remarks>
internal static class QrBitstreamText
{
    private const int GroupSeparator = 0x1D;
    private const string Alphanumerics = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ $%*+-./:";

    static QrBitstreamText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, true);
    private static readonly Lazy<Encoding> StrictShiftJis = new(() => Strict(932));

    /// <summary>The text of the data codewords of a symbol of the given error correction level, or null.</summary>
    public static string? Decode(byte[] dataCodewords, ErrorCorrectionLevel level)
    {
        ArgumentNullException.ThrowIfNull(dataCodewords);
        ArgumentNullException.ThrowIfNull(level);
        var version = VersionFor(dataCodewords.Length, level);
        return version == 0 ? null : Decode(dataCodewords, version);
    }

    /// <summary>The text of the data codewords of a symbol of version <paramref name="version"/> (1 to 40), or null.</summary>
    public static string? Decode(ReadOnlySpan<byte> dataCodewords, int version)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(version, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(version, 40);
        try
        {
            return Parse(dataCodewords, version);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>The version whose symbols of <paramref name="level"/> hold exactly that many data codewords, or 0.</summary>
    public static int VersionFor(int dataCodewordCount, ErrorCorrectionLevel level)
    {
        for (int number = 1; number <= 40; number++)
        {
            var version = Version.getVersionForNumber(number);
            if (version.TotalCodewords - version.getECBlocksForLevel(level).TotalECCodewords == dataCodewordCount)
                return number;
        }
        return 0;
    }

    private static string? Parse(ReadOnlySpan<byte> data, int version)
    {
        var bits = new BitReader(data);
        var text = new StringBuilder();
        // Bytes of the current run of byte segments and the character set they are in; null means "guess".
        var pending = new List<byte>();
        Encoding? current = null;
        var guessed = new List<(int Position, byte[] Bytes)>();
        bool gs1 = false;
        int sizeClass = version <= 9 ? 0 : version <= 26 ? 1 : 2;

        void Flush()
        {
            if (pending.Count == 0)
                return;
            if (current is null)
                guessed.Add((text.Length, pending.ToArray()));
            else
                text.Append(current.GetString(pending.ToArray()));
            pending.Clear();
        }

        while (bits.Available >= 4)
        {
            int mode = bits.Read(4);
            switch (mode)
            {
                case 0b0000:
                    bits.Skip();
                    break;
                case 0b0111:
                    Flush();
                    current = EncodingForEci(ReadEciDesignator(ref bits));
                    if (current is null)
                        return null;
                    break;
                case 0b0011:
                    // Structured append: sequence, count and parity; the text is this symbol's own part.
                    if (!bits.TryRead(16, out _))
                        return null;
                    break;
                case 0b0101:
                    gs1 = true;
                    break;
                case 0b1001:
                    if (!bits.TryRead(8, out _))
                        return null;
                    break;
                case 0b0001:
                    Flush();
                    if (!ReadNumeric(ref bits, bits.Read(CountBits(sizeClass, 10, 12, 14)), text))
                        return null;
                    break;
                case 0b0010:
                    Flush();
                    if (!ReadAlphanumeric(ref bits, bits.Read(CountBits(sizeClass, 9, 11, 13)), gs1, text))
                        return null;
                    break;
                case 0b0100:
                    {
                        int count = bits.Read(CountBits(sizeClass, 8, 16, 16));
                        if (bits.Available < 8 * count)
                            return null;
                        for (int i = 0; i < count; i++)
                            pending.Add((byte)bits.Read(8));
                        break;
                    }
                case 0b1000:
                    Flush();
                    if (!ReadKanji(ref bits, bits.Read(CountBits(sizeClass, 8, 10, 12)), text))
                        return null;
                    break;
                case 0b1101:
                    Flush();
                    // Hanzi: a subset indicator (1 is GB 2312), then 13-bit characters.
                    if (bits.Read(4) != 1 || !ReadHanzi(ref bits, bits.Read(CountBits(sizeClass, 8, 10, 12)), text))
                        return null;
                    break;
                default:
                    return null;
            }
            if (bits.Overrun)
                return null;
        }
        Flush();
        if (guessed.Count > 0)
        {
            var all = guessed.SelectMany(g => g.Bytes).ToArray();
            var encoding = GuessEncoding(all);
            if (encoding is null)
                return null;
            for (int i = guessed.Count - 1; i >= 0; i--)
                text.Insert(guessed[i].Position, encoding.GetString(guessed[i].Bytes));
        }
        return text.ToString();
    }

    // Bits of a segment's character count: versions 1-9, 10-26 and 27-40 have longer counts.
    private static int CountBits(int sizeClass, int small, int medium, int large) =>
        sizeClass == 0 ? small : sizeClass == 1 ? medium : large;

    /// <summary>The character set of byte segments without an ECI: UTF-8, Shift_JIS, ISO-8859-1, or null when none fits.</summary>
    internal static Encoding? GuessEncoding(ReadOnlySpan<byte> bytes)
    {
        if (IsValid(StrictUtf8, bytes))
            return StrictUtf8;
        if (IsValid(StrictShiftJis.Value, bytes))
            return StrictShiftJis.Value;
        foreach (var b in bytes)
        {
            if (b is >= 0x80 and < 0xA0)
                return null;
        }
        return Encoding.Latin1;
    }

    private static bool IsValid(Encoding encoding, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var text = encoding.GetString(bytes);
            // Code pages map their user-defined lead bytes to private use characters, which are no text.
            foreach (var c in text)
            {
                if (c is >= '\uE000' and <= '\uF8FF')
                    return false;
            }
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static int ReadEciDesignator(ref BitReader bits)
    {
        int first = bits.Read(8);
        if ((first & 0x80) == 0)
            return first & 0x7F;
        if ((first & 0xC0) == 0x80)
            return ((first & 0x3F) << 8) | bits.Read(8);
        if ((first & 0xE0) == 0xC0)
            return ((first & 0x1F) << 16) | bits.Read(16);
        return -1;
    }

    private static Encoding? EncodingForEci(int eci)
    {
        int codePage = eci switch
        {
            0 or 2 => 437,
            1 or 3 => 28591,
            >= 4 and <= 9 => 28592 + eci - 4,
            >= 10 and <= 13 => 28598 + eci - 10,
            15 => 28603,
            16 => 28604,
            17 => 28605,
            18 => 28606,
            20 => 932,
            21 => 1250,
            22 => 1251,
            23 => 1252,
            24 => 1256,
            25 => 1201,
            26 => 65001,
            27 or 170 => 20127,
            28 => 950,
            29 => 54936,
            30 => 51949,
            _ => -1,
        };
        if (codePage < 0)
            return null;
        try
        {
            return codePage == 65001 ? StrictUtf8 : Strict(codePage);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static Encoding Strict(int codePage) =>
        Encoding.GetEncoding(codePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);

    private static bool ReadNumeric(ref BitReader bits, int count, StringBuilder text)
    {
        for (; count >= 3; count -= 3)
        {
            int value = bits.Read(10);
            if (value >= 1000)
                return false;
            text.Append(value.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (count == 2)
        {
            int value = bits.Read(7);
            if (value >= 100)
                return false;
            text.Append(value.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (count == 1)
        {
            int value = bits.Read(4);
            if (value >= 10)
                return false;
            text.Append((char)('0' + value));
        }
        return !bits.Overrun;
    }

    private static bool ReadAlphanumeric(ref BitReader bits, int count, bool gs1, StringBuilder text)
    {
        int start = text.Length;
        for (; count >= 2; count -= 2)
        {
            int value = bits.Read(11);
            if (value >= 45 * 45)
                return false;
            text.Append(Alphanumerics[value / 45]).Append(Alphanumerics[value % 45]);
        }
        if (count == 1)
        {
            int value = bits.Read(6);
            if (value >= 45)
                return false;
            text.Append(Alphanumerics[value]);
        }
        if (gs1)
        {
            // In GS1 symbols "%" stands for the group separator and "%%" for a percent sign.
            for (int i = start; i < text.Length; i++)
            {
                if (text[i] != '%')
                    continue;
                if (i + 1 < text.Length && text[i + 1] == '%')
                    text.Remove(i + 1, 1);
                else
                    text[i] = (char)GroupSeparator;
            }
        }
        return !bits.Overrun;
    }

    private static bool ReadKanji(ref BitReader bits, int count, StringBuilder text)
    {
        if (bits.Available < 13 * count)
            return false;
        var bytes = new byte[2 * count];
        for (int i = 0; i < count; i++)
        {
            int value = bits.Read(13);
            int packed = (value / 0xC0 << 8) | (value % 0xC0);
            packed += packed < 0x1F00 ? 0x8140 : 0xC140;
            bytes[2 * i] = (byte)(packed >> 8);
            bytes[2 * i + 1] = (byte)packed;
        }
        text.Append(StrictShiftJis.Value.GetString(bytes));
        return true;
    }

    private static bool ReadHanzi(ref BitReader bits, int count, StringBuilder text)
    {
        if (bits.Available < 13 * count)
            return false;
        var bytes = new byte[2 * count];
        for (int i = 0; i < count; i++)
        {
            int value = bits.Read(13);
            int packed = (value / 0x60 << 8) | (value % 0x60);
            packed += packed < 0xA00 ? 0xA1A1 : 0xA6A1;
            bytes[2 * i] = (byte)(packed >> 8);
            bytes[2 * i + 1] = (byte)packed;
        }
        text.Append(Strict(936).GetString(bytes));
        return true;
    }

    /// <summary>Reads bits most significant first; reading past the end gives zeros and sets <see cref="Overrun"/>.</summary>
    private ref struct BitReader
    {
        private readonly ReadOnlySpan<byte> data;
        private int position;

        public BitReader(ReadOnlySpan<byte> data) => this.data = data;

        public readonly int Available => 8 * data.Length - position;

        public bool Overrun { get; private set; }

        public int Read(int count)
        {
            int value = 0;
            for (int i = 0; i < count; i++)
            {
                int bit = 0;
                if (position < 8 * data.Length)
                    bit = (data[position >> 3] >> (7 - (position & 7))) & 1;
                else
                    Overrun = true;
                position++;
                value = (value << 1) | bit;
            }
            return value;
        }

        public bool TryRead(int count, out int value)
        {
            value = Read(count);
            return !Overrun;
        }

        public void Skip() => position = 8 * data.Length;
    }
}
