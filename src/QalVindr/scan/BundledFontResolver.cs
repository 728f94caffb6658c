using PdfSharp.Fonts;

namespace QalVindr.scan;

/// <summary>Gives the PDF writer the DejaVu Sans faces that ship beside the program, whatever fonts the system has.</summary>
public sealed class BundledFontResolver : IFontResolver
{
    public const string FAMILY = "DejaVu Sans";

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) =>
        new((bold, italic) switch
        {
            (true, true) => "DejaVuSans-BoldOblique",
            (true, false) => "DejaVuSans-Bold",
            (false, true) => "DejaVuSans-Oblique",
            _ => "DejaVuSans",
        });

    public byte[]? GetFont(string faceName)
    {
        var path = Path.Combine(QalVindr.Platform.Files.BundledFiles.Folder, "assets", "fonts", faceName + ".ttf");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }
}
