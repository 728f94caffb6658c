namespace QalVindr.Platform.Rendering;

/// <summary>A colour of four 8-bit channels, straight alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; null when the text is not such a colour.</summary>
    public static Rgba? ParseHex(ReadOnlySpan<char> text)
    {
        if (text.Length == 0 || text[0] != '#')
            return null;
        var hex = text[1..];
        static int Digit(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        Span<int> d = stackalloc int[8];
        for (int i = 0; i < hex.Length && i < 8; i++)
        {
            d[i] = Digit(hex[i]);
            if (d[i] < 0)
                return null;
        }
        return hex.Length switch
        {
            3 => new Rgba((byte)(d[0] * 17), (byte)(d[1] * 17), (byte)(d[2] * 17)),
            6 => new Rgba((byte)(d[0] * 16 + d[1]), (byte)(d[2] * 16 + d[3]), (byte)(d[4] * 16 + d[5])),
            8 => new Rgba((byte)(d[0] * 16 + d[1]), (byte)(d[2] * 16 + d[3]), (byte)(d[4] * 16 + d[5]), (byte)(d[6] * 16 + d[7])),
            _ => null,
        };
    }

    /// <summary>Channel-wise product, as a tint applies to a picture.</summary>
    public Rgba Multiply(Rgba other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));
}
