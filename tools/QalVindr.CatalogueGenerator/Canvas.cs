/*
 * Keeps a picture as three bytes per pixel, row after row, and offers drawing calls that overwrite
 * what is there without blending. The shapes all end in Set, which drops pixels outside the
 * picture, so callers may draw across the edges. Polyline and DashedLine are built from Line,
 * which stamps overlapping discs, and Text from small filled squares. As nothing is blended, the
 * order of calls decides what stays visible.
 */
namespace QalVindr.CatalogueGenerator;

/// <summary>An RGB picture drawn by code: lines, discs, polygons, a small digit font, and plots in world units.</summary>
public sealed class Canvas
{
    public readonly int Width;
    public readonly int Height;
    public readonly byte[] Pixels;

    public Canvas(int width, int height, (byte R, byte G, byte B) background)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        // Needs the three fields set above: FillRect clips to the size and Set writes into the
        // array.
        FillRect(0, 0, width, height, background);
    }

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // Without this check an x equal to Width would not fail but land on the first pixel of the
        // next row.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            return;
        // In a picture 640 wide, pixel (2, 1) starts at (640 + 2) * 3 = 1926.
        var i = (y * Width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    public void FillRect(int x, int y, int w, int h, (byte, byte, byte) c)
    {
        // The right and bottom ends are exclusive, and a width or height of zero or less draws
        // nothing.
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
                Set(i, j, c);
    }

    public void Disc(double cx, double cy, double r, (byte, byte, byte) c)
    {
        // The casts cut off fractions, so the upper bounds get one extra pixel; the distance test
        // then decides. A radius of 0.5 around (10, 10) paints just that pixel.
        for (int y = (int)(cy - r); y <= (int)(cy + r) + 1; y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r) + 1; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r)
                    Set(x, y, c);
    }

    public void Ring(double cx, double cy, double r, double thickness, (byte, byte, byte) c)
    {
        // The thickness is split evenly about r: a radius of 170 and a thickness of 3 cover 168.5
        // to 171.5.
        var outer = r + thickness / 2;
        var inner = r - thickness / 2;
        for (int y = (int)(cy - outer) - 1; y <= (int)(cy + outer) + 1; y++)
            for (int x = (int)(cx - outer) - 1; x <= (int)(cx + outer) + 1; x++)
            {
                var d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d <= outer * outer && d >= inner * inner)
                    Set(x, y, c);
            }
    }

    public void Line(double x0, double y0, double x1, double y1, double thickness, (byte, byte, byte) c)
    {
        var length = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        // Two steps per pixel of the longer axis keep the discs close enough to leave no gaps: 10
        // pixels give 20 steps and 21 discs. The minimum of 1 avoids dividing by zero when both
        // ends are the same point.
        var steps = Math.Max(1, (int)Math.Ceiling(length * 2));
        for (int s = 0; s <= steps; s++)
        {
            var t = s / (double)steps;
            Disc(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, thickness / 2, c);
        }
    }

    public void DashedLine(double x0, double y0, double x1, double y1, double thickness, double dash, (byte, byte, byte) c)
    {
        var length = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        // Gaps are as long as dashes, and dash must be above zero or the loop never ends. A length
        // of 85 with dashes of 6 starts the last one at 84, and the Min below cuts it to 1.
        for (double d = 0; d < length; d += dash * 2)
        {
            var a = d / length;
            var b = Math.Min(1, (d + dash) / length);
            Line(x0 + (x1 - x0) * a, y0 + (y1 - y0) * a, x0 + (x1 - x0) * b, y0 + (y1 - y0) * b, thickness, c);
        }
    }

    /// <summary>Fills a convex or concave polygon by the even-odd rule.</summary>
    public void FillPolygon((double X, double Y)[] points, (byte, byte, byte) c)
    {
        var minY = (int)points.Min(p => p.Y);
        var maxY = (int)Math.Ceiling(points.Max(p => p.Y));
        var crossings = new List<double>();
        for (int y = minY; y <= maxY; y++)
        {
            crossings.Clear();
            // Samples each row at its middle.
            var sy = y + 0.5;
            for (int i = 0; i < points.Length; i++)
            {
                var (ax, ay) = points[i];
                var (bx, by) = points[(i + 1) % points.Length];
                // One end counts when on the sample line and the other only when beyond it, so a
                // corner the outline passes through is counted once. Level edges never match,
                // which also keeps by - ay from being zero.
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                    crossings.Add(ax + (sy - ay) / (by - ay) * (bx - ax));
            }
            crossings.Sort();
            // Sorted crossings pair up as entry and exit. The right end is exclusive: 10.2 to 14.7
            // paints 10 to 14.
            for (int k = 0; k + 1 < crossings.Count; k += 2)
                for (int x = (int)Math.Round(crossings[k]); x < (int)Math.Round(crossings[k + 1]); x++)
                    Set(x, y, c);
        }
    }

    public void Polyline((double X, double Y)[] points, double thickness, (byte, byte, byte) c, bool closed = false)
    {
        for (int i = 0; i + 1 < points.Length; i++)
            Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, c);
        // With two points the closing line would only retrace the first.
        if (closed && points.Length > 2)
            Line(points[^1].X, points[^1].Y, points[0].X, points[0].Y, thickness, c);
    }

    /// <summary>
    /// Each glyph is five rows of three cells, top row first; Text relies on that size.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["111", "101", "101", "101", "111"],
        ['1'] = ["010", "110", "010", "010", "111"],
        ['2'] = ["111", "001", "111", "100", "111"],
        ['3'] = ["111", "001", "111", "001", "111"],
        ['4'] = ["101", "101", "111", "001", "001"],
        ['5'] = ["111", "100", "111", "001", "111"],
        ['6'] = ["111", "100", "111", "101", "111"],
        ['7'] = ["111", "001", "010", "010", "010"],
        ['8'] = ["111", "101", "111", "101", "111"],
        ['9'] = ["111", "101", "111", "001", "111"],
        ['-'] = ["000", "000", "111", "000", "000"],
        ['.'] = ["000", "000", "000", "000", "010"],
        ['x'] = ["000", "101", "010", "101", "000"],
        ['y'] = ["101", "101", "010", "010", "010"],
        ['A'] = ["010", "101", "111", "101", "101"],
        ['B'] = ["110", "101", "110", "101", "110"],
        ['C'] = ["111", "100", "100", "100", "111"],
        ['R'] = ["110", "101", "110", "101", "101"],
        ['V'] = ["101", "101", "101", "101", "010"],
        ['O'] = ["111", "101", "101", "101", "111"],
        ['H'] = ["101", "101", "111", "101", "101"],
        [' '] = ["000", "000", "000", "000", "000"],
    };

    /// <summary>Writes digits and a few letters in a blocky 3×5 font, <paramref name="scale"/> pixels per cell.</summary>
    public void Text(string text, int x, int y, int scale, (byte, byte, byte) c)
    {
        foreach (var ch in text)
        {
            // A character without a glyph draws nothing but still takes up its space.
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < 5; r++)
                    for (int k = 0; k < 3; k++)
                        if (rows[r][k] == '1')
                            FillRect(x + k * scale, y + r * scale, scale, scale, c);
            // Three cells plus one blank: at scale 3 each character advances 12 pixels.
            x += 4 * scale;
        }
    }
}
