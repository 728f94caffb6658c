using PdfSharp;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;
using QalVindr.Platform.Qr;

using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.scan;

/// <summary>One printed code: its payload and the label under it.</summary>
public sealed record PrintedCode(string Id, string Payload, string Title, string Discipline, string Book, string Page);

/// <summary>
/// Printable A4 sheets of codes: a grid of cells, each with its code and the question's title, discipline, book
/// and page underneath, and crop marks at the cell corners to cut them apart.
/// </summary>
/// <remarks>
/// Codes are drawn as vector modules, so they stay sharp at any printer resolution; with its quiet zone a code is
/// <see cref="CODE_MM"/> mm a side, which scans at arm's length.
/// </remarks>
public static class CodeSheet
{
    public const double CODE_MM = 35;
    public const int COLUMNS = 3;
    public const int ROWS = 4;
    public const int CODES_PER_PAGE = COLUMNS * ROWS;

    /// <summary>The quiet zone, in modules, on every side of a code.</summary>
    public const int QUIET_ZONE_MODULES = 4;

    private const double PointsPerMm = 72 / 25.4;
    private const double PageMarginMm = 12;
    private const double CellPaddingMm = 5;
    private const double CropMarkMm = 4;
    private const string FontFamily = BundledFontResolver.FAMILY;

    public static readonly double PageWidthPt = 210 * PointsPerMm;
    public static readonly double PageHeightPt = 297 * PointsPerMm;

    private static readonly object FontSetup = new();

    /// <summary>The rectangle of a cell on its page, in points from the top left corner.</summary>
    public static XRect CellRect(int indexOnPage)
    {
        var margin = PageMarginMm * PointsPerMm;
        var width = (PageWidthPt - 2 * margin) / COLUMNS;
        var height = (PageHeightPt - 2 * margin) / ROWS;
        return new XRect(margin + indexOnPage % COLUMNS * width, margin + indexOnPage / COLUMNS * height, width, height);
    }

    /// <summary>The square of a cell's code, its quiet zone included, in points from the page's top left corner.</summary>
    public static XRect CodeRect(int indexOnPage)
    {
        var cell = CellRect(indexOnPage);
        var side = CODE_MM * PointsPerMm;
        return new XRect(cell.X + (cell.Width - side) / 2, cell.Y + CellPaddingMm * PointsPerMm, side, side);
    }

    /// <summary>Writes the sheets for <paramref name="codes"/>, in order, to <paramref name="path"/>.</summary>
    public static void Write(IReadOnlyList<PrintedCode> codes, string path, string title)
    {
        UseBundledFonts();
        using var document = new PdfDocument();
        document.Info.Title = title;
        var titleFont = new XFont(FontFamily, 9, XFontStyleEx.Bold);
        var lineFont = new XFont(FontFamily, 7.5, XFontStyleEx.Regular);
        var markPen = new XPen(XColors.Black, 0.3);
        for (int first = 0; first < Math.Max(codes.Count, 1); first += CODES_PER_PAGE)
        {
            var page = document.AddPage();
            page.Size = PageSize.A4;
            using var graphics = XGraphics.FromPdfPage(page);
            for (int i = 0; i < CODES_PER_PAGE && first + i < codes.Count; i++)
            {
                var code = codes[first + i];
                CropMarks(graphics, markPen, CellRect(i));
                Code(graphics, code.Payload, CodeRect(i));
                Label(graphics, code, CellRect(i), CodeRect(i), titleFont, lineFont);
            }
        }
        document.Save(path);
    }

    private static void UseBundledFonts()
    {
        lock (FontSetup)
            GlobalFontSettings.FontResolver ??= new BundledFontResolver();
    }

    // Ticks along both edges at each corner of the cell, where the cutting lines run.
    private static void CropMarks(XGraphics graphics, XPen pen, XRect cell)
    {
        var tick = CropMarkMm * PointsPerMm;
        foreach (var (x, y, dx, dy) in new[]
        {
            (cell.Left, cell.Top, 1, 1), (cell.Right, cell.Top, -1, 1),
            (cell.Left, cell.Bottom, 1, -1), (cell.Right, cell.Bottom, -1, -1),
        })
        {
            graphics.DrawLine(pen, x, y, x + dx * tick, y);
            graphics.DrawLine(pen, x, y, x, y + dy * tick);
        }
    }

    // One module is one pixel of the smallest picture of the code; runs of dark modules in a row are one rectangle.
    private static void Code(XGraphics graphics, string payload, XRect square)
    {
        var modules = QrEncoder.Encode(payload, 1, QUIET_ZONE_MODULES);
        var size = square.Width / modules.Width;
        graphics.DrawRectangle(XBrushes.White, square);
        for (int y = 0; y < modules.Height; y++)
        {
            int x = 0;
            while (x < modules.Width)
            {
                if (!Dark(modules, x, y))
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < modules.Width && Dark(modules, x, y))
                    x++;
                // A hair of overlap keeps the renderer from leaving pale seams between rows.
                graphics.DrawRectangle(XBrushes.Black, square.X + start * size, square.Y + y * size, (x - start) * size + 0.01, size + 0.01);
            }
        }
    }

    private static bool Dark(Platform.Imaging.Picture modules, int x, int y) => modules.Pixels[(y * modules.Width + x) * 4] < 128;

    private static void Label(XGraphics graphics, PrintedCode code, XRect cell, XRect square, XFont titleFont, XFont lineFont)
    {
        var padding = CellPaddingMm * PointsPerMm;
        var width = cell.Width - 2 * padding;
        var y = square.Bottom + 2 * PointsPerMm;
        foreach (var line in Wrap(graphics, Printable(code.Title, FontStyle.Bold), titleFont, width, maxLines: 2))
            y = Line(graphics, line, titleFont, cell.X + padding, y, width);
        foreach (var text in new[] { code.Discipline, code.Book, code.Page.Length > 0 ? "Page " + code.Page : "" })
            if (Printable(text, FontStyle.Regular) is { Length: > 0 } printable)
                y = Line(graphics, Wrap(graphics, printable, lineFont, width, maxLines: 1)[0], lineFont, cell.X + padding, y, width);
    }

    /// <summary>The character printed for one the bundled font has no glyph for.</summary>
    public const char MISSING_GLYPH = '\uFFFD';

    /// <summary>
    /// <paramref name="text"/> as the bundled face can print it: line breaks and tabs as spaces, control and
    /// invisible format characters (direction marks, joiners) left out, and every other character the face has no
    /// glyph for (an emoji, say) as <see cref="MISSING_GLYPH"/>, so it shows and is measured as what is drawn.
    /// </summary>
    internal static string Printable(string text, FontStyle style)
    {
        var face = Platform.Text.Font.Get(style);
        var printable = new System.Text.StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var category = System.Text.Rune.GetUnicodeCategory(rune);
            if (rune.Value is '\n' or '\r' or '\t' || category is System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                printable.Append(' ');
            else if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format)
                continue;
            // The bundled faces hold no character beyond the first plane, and the PDF writer mangles those.
            else if (rune.Value == ' ' || (rune.IsBmp && (!face.IsLoaded || face.HasGlyph(rune.Value))))
                printable.Append(rune.ToString());
            else
                printable.Append(MISSING_GLYPH);
        }
        return printable.ToString();
    }

    private static double Line(XGraphics graphics, string text, XFont font, double x, double y, double width)
    {
        var height = font.GetHeight();
        graphics.DrawString(text, font, XBrushes.Black, new XRect(x, y, width, height), XStringFormats.TopCenter);
        return y + height;
    }

    /// <summary>Breaks <paramref name="text"/> into lines that fit <paramref name="width"/>; the last line kept ends in "…" when text was left over.</summary>
    private static List<string> Wrap(XGraphics graphics, string text, XFont font, double width, int maxLines)
    {
        var lines = new List<string>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lines.Count > 0 && graphics.MeasureString(lines[^1] + " " + word, font).Width <= width)
                lines[^1] += " " + word;
            else
                lines.Add(word);
        }
        if (lines.Count == 0)
            return [""];
        var cut = lines.Count > maxLines;
        if (cut)
            lines.RemoveRange(maxLines, lines.Count - maxLines);
        // A word longer than the cell is cut on whichever line it stands, so no text runs into the next cell.
        for (int i = 0; i < lines.Count; i++)
        {
            var last = i == lines.Count - 1;
            lines[i] = Fit(graphics, lines[i], font, width, last && cut);
        }
        return lines;
    }

    // The line, cut so that it fits with "…" after it when it had to be cut or text follows that is not shown.
    private static string Fit(XGraphics graphics, string line, XFont font, double width, bool more)
    {
        var cut = more;
        while (line.Length > 1 && graphics.MeasureString(line + (cut ? "…" : ""), font).Width > width)
        {
            // Never half a surrogate pair.
            line = line[..(char.IsLowSurrogate(line[^1]) && line.Length > 2 ? ^2 : ^1)].TrimEnd();
            cut = true;
        }
        return cut ? line + "…" : line;
    }
}
