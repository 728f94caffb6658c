using QalVindr.Platform.Device;
using QalVindr.Platform.Text;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Raylib fonts rasterised at the size they appear on screen, one per face and whole pixel height, so text stays
/// crisp at every window scale. Each atlas holds the code points its face covers among the ranges study texts use:
/// Latin, Greek, general punctuation, super- and subscripts, currency, letterlike symbols, arrows, maths operators
/// and geometric shapes.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MinPixels = 6;
    private const int MaxPixels = 200;

    private readonly Logger log;
    private readonly Dictionary<FontStyle, FontFace?> faces = [];
    private readonly Dictionary<(FontStyle, int), Raylib_cs.Font> fonts = [];

    public FontCache(Logger log) => this.log = log;

    /// <summary>The face of a style, or null when its font file is missing (text of that style is not drawn).</summary>
    public FontFace? Face(FontStyle style)
    {
        if (!faces.TryGetValue(style, out var face))
            faces[style] = face = FontFace.Load(style, log);
        return face;
    }

    /// <summary>The Raylib font of <paramref name="face"/> whose em is about <paramref name="emPixels"/> screen pixels.</summary>
    public Raylib_cs.Font Get(FontFace face, float emPixels)
    {
        var pixels = Math.Clamp((int)MathF.Round(emPixels * face.PixelHeightPerEm), MinPixels, MaxPixels);
        if (fonts.TryGetValue((face.Style, pixels), out var font))
            return font;
        var codepoints = face.Codepoints;
        font = Raylib.LoadFontFromMemory(".ttf", face.Data, pixels, codepoints, codepoints.Length);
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
}
