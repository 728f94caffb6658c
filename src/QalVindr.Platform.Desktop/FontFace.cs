using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;
using StbTrueTypeSharp;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// The bytes and vertical metrics of one face, for rasterising with Raylib. Advances come from
/// <see cref="Font.Advance"/> so that drawn text matches measured text.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly Font shared;
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly float unitsPerEm;

    private FontFace(FontStyle style, byte[] data, Font shared)
    {
        Style = style;
        Data = data;
        this.shared = shared;
        info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("The font file could not be read.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        unitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1);
        AscentPerEm = ascent / unitsPerEm;
        // Raylib sizes a font by its ascent-to-descent height; this converts an em size to that height.
        PixelHeightPerEm = (ascent - descent) / unitsPerEm;
        Codepoints = CoveredCodepoints();
    }

    // Ranges worth rasterising; only the code points this face has a glyph for make it into the atlas.
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x2000, 0x206F), (0x2070, 0x209F), (0x20A0, 0x20CF),
        (0x2100, 0x214F), (0x2150, 0x218F), (0x2190, 0x21FF), (0x2200, 0x22FF), (0x2300, 0x23FF), (0x25A0, 0x25FF),
    ];

    public FontStyle Style { get; }

    public byte[] Data { get; }

    /// <summary>The hhea ascent in ems, which Raylib uses to place glyphs below the line top.</summary>
    public float AscentPerEm { get; }

    public float PixelHeightPerEm { get; }

    /// <summary>The code points to rasterise: those of <see cref="Ranges"/> this face has glyphs for.</summary>
    public int[] Codepoints { get; }

    private int[] CoveredCodepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (int c = first; c <= last; c++)
            {
                if (c <= 0x7E || StbTrueType.stbtt_FindGlyphIndex(info, c) != 0)
                    list.Add(c);
            }
        }
        return list.ToArray();
    }

    public float Advance(int codepoint, float size) => shared.Advance(codepoint, size);

    /// <summary>The face of <paramref name="style"/>, or null when its font file could not be read (the host logs why at start).</summary>
    public static FontFace? Load(FontStyle style, Logger log)
    {
        var shared = Font.Get(style);
        if (shared.Data.IsEmpty)
            return null;
        try
        {
            return new FontFace(style, shared.Data.ToArray(), shared);
        }
        catch (InvalidDataException e)
        {
            log.Error($"The {style} font cannot be drawn: {e.Message}");
            return null;
        }
    }
}
