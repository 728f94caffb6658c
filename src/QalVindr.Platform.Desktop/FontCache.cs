using QalVindr.Platform.Text;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Raylib fonts rasterised at the size they appear on screen, one per face and whole pixel height, so text stays
/// crisp at every window scale. Covers Latin-1 and Latin Extended-A.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MinPixels = 6;
    private const int MaxPixels = 200;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<FontStyle, FontFace> faces = [];
    private readonly Dictionary<(FontStyle, int), Raylib_cs.Font> fonts = [];

    public FontFace Face(FontStyle style)
    {
        if (!faces.TryGetValue(style, out var face))
            faces[style] = face = FontFace.Load(style);
        return face;
    }

    /// <summary>The Raylib font of <paramref name="face"/> whose em is about <paramref name="emPixels"/> screen pixels.</summary>
    public Raylib_cs.Font Get(FontFace face, float emPixels)
    {
        var pixels = Math.Clamp((int)MathF.Round(emPixels * face.PixelHeightPerEm), MinPixels, MaxPixels);
        if (fonts.TryGetValue((face.Style, pixels), out var font))
            return font;
        font = Raylib.LoadFontFromMemory(".ttf", face.Data, pixels, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(face.Style, pixels)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values)
            Raylib.UnloadFont(font);
        fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 0x17F; c++)
            list.Add(c);
        // Typographic quotes, dashes, ellipsis and bullet turn up in ordinary text.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        // Worked solutions write formulas: Greek letters, super- and subscripts, arrows, operators.
        AddRange(list, 0x391, 0x3C9);
        AddRange(list, 0x2070, 0x209C);
        AddRange(list, 0x2190, 0x2199);
        AddRange(list, 0x2200, 0x22FF);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
            list.Add(c);
    }
}
