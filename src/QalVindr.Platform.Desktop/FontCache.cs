using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;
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

    /// <summary>Atlases kept at most, beyond those the last frame drew with; a resize storm makes one per size.</summary>
    public const int MaxAtlases = 24;

    /// <summary>Texture bytes the atlases may take, beyond those the last frame drew with.</summary>
    public const long MaxAtlasBytes = 64L * 1024 * 1024;

    private readonly Logger log;
    private readonly Dictionary<FontStyle, FontFace?> faces = [];
    private readonly Dictionary<(FontStyle, int), Raylib_cs.Font> fonts = [];
    private readonly Rendering.FrameLru<(FontStyle, int)> recent = new(MaxAtlases, MaxAtlasBytes);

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
        var key = (face.Style, pixels);
        if (!fonts.TryGetValue(key, out var font))
        {
            var codepoints = face.Codepoints;
            font = Raylib.LoadFontFromMemory(".ttf", face.Data, pixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[key] = font;
        }
        recent.Use(key, AtlasBytes(font));
        return font;
    }

    /// <summary>
    /// Lets go of the least recently used atlases past the bounds. Called between frames, when no draw of the last
    /// frame is pending, so no atlas is freed while its text waits to be drawn.
    /// </summary>
    public void EndFrame()
    {
        foreach (var key in recent.EndFrame())
        {
            if (fonts.Remove(key, out var font))
                Raylib.UnloadFont(font);
        }
    }

    // The atlas texture (8 bits of grey and 8 of alpha a pixel) and the glyph tables beside it.
    private static long AtlasBytes(Raylib_cs.Font font) => (long)font.Texture.Width * font.Texture.Height * 2 + (long)font.GlyphCount * 64;

    public void Dispose()
    {
        foreach (var font in fonts.Values)
            Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
