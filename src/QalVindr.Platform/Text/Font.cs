using QalVindr.Platform.Rendering;
using StbTrueTypeSharp;

namespace QalVindr.Platform.Text;

/// <summary>
/// One face of the bundled font with its real metrics, used by text layout in every host and by the desktop
/// backend to place glyphs, so that measured and drawn text agree.
/// </summary>
/// <remarks>
/// Metrics are kept per em (size 1) and scaled on each call, so one table serves every size. Code points of
/// Latin-1 and Latin Extended-A/B are read when the face loads; others are read on first use and cached.
/// A face whose file is missing logs an error and answers with fixed metrics, so layout still works.
/// </remarks>
public sealed class Font
{
    /// <summary>Code points below this limit are read into flat tables when the face loads.</summary>
    internal const int TableSize = 0x250;

    // Fixed metrics of a face without a file, close to the bundled font's so layouts keep their shape.
    internal const float FallbackAdvance = 0.6f;
    internal const float FallbackAscent = 0.93f;
    internal const float FallbackDescent = 0.24f;
    internal const float FallbackGlyphTop = 0.73f;

    private static readonly Font?[] Faces = new Font?[4];
    private static readonly object FacesLock = new();

    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo? info;
    private readonly float emScale;
    private readonly float[] advances = new float[TableSize];
    private readonly float[] glyphTops = new float[TableSize];
    private readonly float[] glyphBottoms = new float[TableSize];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, GlyphMetrics> extra = new();
    private readonly float ascent;
    private readonly float descent;
    private readonly float lineGap;
    private readonly float missingAdvance;

    private readonly record struct GlyphMetrics(float Advance, float Top, float Bottom);

    private Font(FontStyle style, string? path)
    {
        Style = style;
        data = TryRead(path, out var readProblem);
        LoadProblem = readProblem;
        if (data.Length > 0)
        {
            info = TryOpen(data, path!, out var openProblem);
            LoadProblem = openProblem;
        }
        if (info != null)
        {
            emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
            ReadVerticalMetrics(info, emScale, out ascent, out descent, out lineGap);
        }
        else
        {
            data = [];
            ascent = FallbackAscent;
            descent = FallbackDescent;
        }
        for (int cp = 0; cp < TableSize; cp++)
        {
            var m = Read(cp);
            advances[cp] = m.Advance;
            glyphTops[cp] = m.Top;
            glyphBottoms[cp] = m.Bottom;
        }
        missingAdvance = advances['?'];
        // Code points the font lacks measure like the '?' that a renderer shows in their place.
        for (int cp = 0; cp < TableSize; cp++)
            if (advances[cp] < 0)
                advances[cp] = char.IsControl((char)cp) ? 0 : missingAdvance;
    }

    // ---- Face ----

    public FontStyle Style { get; }

    /// <summary>
    /// Why the face answers with fixed metrics (file missing, unreadable, not a font), for the host to log;
    /// null when it was loaded. The faces are shared by every scene, so they have no log of their own.
    /// </summary>
    public string? LoadProblem { get; }

    /// <summary>True when the face was read from its file; false when it answers with fixed metrics.</summary>
    public bool IsLoaded => info != null;

    // ---- Loading ----

    /// <summary>The face for a style, loaded once from the bundled font files.</summary>
    public static Font Get(FontStyle style)
    {
        int index = (int)style & 3;
        var face = Volatile.Read(ref Faces[index]);
        if (face != null)
            return face;
        lock (FacesLock)
        {
            face = Faces[index];
            if (face == null)
            {
                face = new Font(style & FontStyle.BoldItalic, FindFile(FileName(style)));
                Volatile.Write(ref Faces[index], face);
            }
            return face;
        }
    }

    /// <summary>Loads a face from a given file, outside the shared cache (tools and tests).</summary>
    internal static Font Load(FontStyle style, string path) => new(style, path);

    // ---- Metrics ----

    /// <summary>True when the face has a glyph of its own for <paramref name="codepoint"/>; false without a file.</summary>
    public bool HasGlyph(int codepoint) => info != null && StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;

    /// <summary>The font file's bytes (TrueType), for a backend that rasterises glyphs; empty without a file.</summary>
    public ReadOnlyMemory<byte> Data => data;

    /// <summary>Horizontal advance of a code point at a pixel size (em height = <paramref name="size"/>).</summary>
    public float Advance(int codepoint, float size)
    {
        if ((uint)codepoint < TableSize)
            return advances[codepoint] * size;
        return Extra(codepoint).Advance * size;
    }

    /// <summary>The summed advances of a run of text, pairs of surrogates counted as one code point.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            width += Advance(cp, size);
        }
        return width;
    }

    /// <summary>Distance from the baseline up to the top of the line box.</summary>
    public float Ascent(float size) => ascent * size;

    /// <summary>Distance from the baseline down to the bottom of the line box (positive).</summary>
    public float Descent(float size) => descent * size;

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight(float size) => (ascent + descent + lineGap) * size;

    /// <summary>Whether a code point draws anything (spaces and controls do not).</summary>
    public bool HasInk(int codepoint) => GlyphTopOf(codepoint) > GlyphBottomOf(codepoint);

    /// <summary>Height of a glyph's ink above the baseline (negative when it lies below); 0 for a blank glyph.</summary>
    public float GlyphTop(int codepoint, float size) => GlyphTopOf(codepoint) * size;

    /// <summary>Depth of a glyph's ink relative to the baseline, y-up (negative below the baseline).</summary>
    public float GlyphBottom(int codepoint, float size) => GlyphBottomOf(codepoint) * size;

    /// <summary>The highest ink of a run of text above its baseline; 0 when nothing in it draws.</summary>
    public float GlyphTop(ReadOnlySpan<char> text, float size)
    {
        InkExtent(text, out var top, out _);
        return top * size;
    }

    /// <summary>The lowest ink of a run of text relative to its baseline, y-up; 0 when nothing in it draws.</summary>
    public float GlyphBottom(ReadOnlySpan<char> text, float size)
    {
        InkExtent(text, out _, out var bottom);
        return bottom * size;
    }

    /// <summary>
    /// Both ink extents of a run of text in one pass (as <see cref="GlyphTop(ReadOnlySpan{char}, float)"/> and
    /// <see cref="GlyphBottom(ReadOnlySpan{char}, float)"/>); false when no character has ink and none is a surrogate.
    /// </summary>
    internal bool TryInkExtent(ReadOnlySpan<char> text, float size, out float top, out float bottom)
    {
        bool any = false;
        float t = float.NegativeInfinity, b = float.PositiveInfinity;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int cp = c;
            if (char.IsSurrogate(c))
            {
                any = true;
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(c, text[++i]);
            }
            if (!HasInk(cp))
                continue;
            any = true;
            t = MathF.Max(t, GlyphTopOf(cp));
            b = MathF.Min(b, GlyphBottomOf(cp));
        }
        if (t < b)
            t = b = 0;
        top = t * size;
        bottom = b * size;
        return any;
    }

    /// <summary>The advance width of a run of text and its ink extents (as <see cref="TryInkExtent"/>, 0 without ink), in one pass.</summary>
    internal float MeasureInk(ReadOnlySpan<char> text, float size, out float top, out float bottom)
    {
        float width = 0, t = float.NegativeInfinity, b = float.PositiveInfinity;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            GlyphMetrics m = (uint)cp < TableSize ? new GlyphMetrics(advances[cp], glyphTops[cp], glyphBottoms[cp]) : Extra(cp);
            width += m.Advance;
            if (m.Top > m.Bottom)
            {
                t = MathF.Max(t, m.Top);
                b = MathF.Min(b, m.Bottom);
            }
        }
        if (t < b)
            t = b = 0;
        top = t * size;
        bottom = b * size;
        return width * size;
    }

    // ---- Glyph metrics ----

    private void InkExtent(ReadOnlySpan<char> text, out float top, out float bottom)
    {
        top = float.NegativeInfinity;
        bottom = float.PositiveInfinity;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (!HasInk(cp))
                continue;
            top = MathF.Max(top, GlyphTopOf(cp));
            bottom = MathF.Min(bottom, GlyphBottomOf(cp));
        }
        if (top < bottom)
            top = bottom = 0;
    }

    private float GlyphTopOf(int codepoint) => (uint)codepoint < TableSize ? glyphTops[codepoint] : Extra(codepoint).Top;

    private float GlyphBottomOf(int codepoint) => (uint)codepoint < TableSize ? glyphBottoms[codepoint] : Extra(codepoint).Bottom;

    private GlyphMetrics Extra(int codepoint)
    {
        // Faces are shared by every thread that lays out text (tests run in parallel): reads take no lock, and
        // reading the font file's tables is serialised.
        if (extra.TryGetValue(codepoint, out var m))
            return m;
        lock (extra)
        {
            if (extra.TryGetValue(codepoint, out m))
                return m;
            m = Read(codepoint);
            if (m.Advance < 0)
                m = new GlyphMetrics(missingAdvance, glyphTops['?'], glyphBottoms['?']);
            extra[codepoint] = m;
            return m;
        }
    }

    /// <summary>Per-em metrics of one code point; a negative advance marks a code point the face lacks.</summary>
    private unsafe GlyphMetrics Read(int codepoint)
    {
        if (info == null)
        {
            if (codepoint < 0x20 || codepoint is 0x7F or (>= 0x80 and < 0xA0))
                return new GlyphMetrics(0, 0, 0);
            bool blank = codepoint is ' ' or 0xA0;
            return new GlyphMetrics(FallbackAdvance, blank ? 0 : FallbackGlyphTop, 0);
        }
        int glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        if (glyph == 0)
            return new GlyphMetrics(-1, 0, 0);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        if (StbTrueType.stbtt_GetGlyphBox(info, glyph, &x0, &y0, &x1, &y1) == 0 || y1 <= y0)
            y0 = y1 = 0;
        return new GlyphMetrics(advance * emScale, y1 * emScale, y0 * emScale);
    }

    private static unsafe void ReadVerticalMetrics(StbTrueType.stbtt_fontinfo info, float scale, out float ascent, out float descent, out float gap)
    {
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a * scale;
        descent = -d * scale;
        gap = g * scale;
    }

    // ---- Font files ----

    private static byte[] TryRead(string? path, out string? problem)
    {
        problem = null;
        if (path == null || !File.Exists(path))
        {
            problem = $"Font file not found: {path ?? "(no assets/fonts folder found)"}; text uses fixed metrics.";
            return [];
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            problem = $"Font file could not be read: {path}; text uses fixed metrics: {e}";
            return [];
        }
    }

    private static StbTrueType.stbtt_fontinfo? TryOpen(byte[] bytes, string path, out string? problem)
    {
        problem = null;
        try
        {
            var font = StbTrueType.CreateFont(bytes, 0);
            if (font == null)
                problem = $"Font file is not a TrueType font: {path}; text uses fixed metrics.";
            return font;
        }
        catch (Exception e)
        {
            problem = $"Font file could not be opened: {path}; text uses fixed metrics: {e}";
            return null;
        }
    }

    internal static string FileName(FontStyle style) => (style & FontStyle.BoldItalic) switch
    {
        FontStyle.Bold => "DejaVuSans-Bold.ttf",
        FontStyle.Italic => "DejaVuSans-Oblique.ttf",
        FontStyle.BoldItalic => "DejaVuSans-BoldOblique.ttf",
        _ => "DejaVuSans.ttf",
    };

    /// <summary>
    /// The font file next to the running program (assets/fonts, copied there by the build), or in the
    /// repository's assets/fonts found by walking up from the current directory.
    /// </summary>
    internal static string? FindFile(string fileName)
    {
        var beside = Path.Combine(Files.BundledFiles.Folder, "assets", "fonts", fileName);
        if (File.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", fileName);
            if (File.Exists(candidate))
                return candidate;
        }
        return beside;
    }
}
