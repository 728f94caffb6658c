namespace QalVindr.Platform.Text;

/// <summary>
/// One face of the bundled font with its real metrics, used by text layout in every host and by the desktop
/// backend to place glyphs, so that measured and drawn text agree.
/// </summary>
public sealed class Font
{
    private Font(FontStyle style) => Style = style;

    public FontStyle Style { get; }

    /// <summary>The face for a style, loaded once from the bundled font files.</summary>
    public static Font Get(FontStyle style) => throw new NotImplementedException();

    /// <summary>The font file's bytes (TrueType), for a backend that rasterises glyphs.</summary>
    public ReadOnlyMemory<byte> Data => throw new NotImplementedException();

    /// <summary>Horizontal advance of a code point at a pixel size (em height = <paramref name="size"/>).</summary>
    public float Advance(int codepoint, float size) => throw new NotImplementedException();

    /// <summary>Distance from the baseline up to the top of the line box.</summary>
    public float Ascent(float size) => throw new NotImplementedException();

    /// <summary>Distance from the baseline down to the bottom of the line box (positive).</summary>
    public float Descent(float size) => throw new NotImplementedException();

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight(float size) => throw new NotImplementedException();
}
