/*
 * Draws each figure of the catalogue on a Canvas and saves it in a given folder under its file
 * name. WriteAll goes through the All table, runs each drawing function when its turn comes and
 * picks the format from the extension. The function graphs share Plot, which maps world units to
 * pixels and gets its grid spacing from NiceStep; the other figures work in pixel coordinates
 * directly. Later shapes cover earlier ones, so the order of calls inside a drawing matters.
 */
using StbImageWriteSharp;

namespace QalVindr.CatalogueGenerator;

/// <summary>The figures of the demo catalogue, each drawn by code and written as PNG or JPEG.</summary>
public static class Pictures
{
    private static readonly (byte, byte, byte) Paper = (255, 255, 255);
    private static readonly (byte, byte, byte) Grid = (225, 230, 238);
    private static readonly (byte, byte, byte) Ink = (40, 44, 52);
    private static readonly (byte, byte, byte) Blue = (21, 101, 192);
    private static readonly (byte, byte, byte) Red = (198, 40, 40);
    private static readonly (byte, byte, byte) Green = (46, 125, 50);
    private static readonly (byte, byte, byte) Amber = (242, 169, 0);

    /// <summary>File name to drawing; the extension chooses the format.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Canvas>> All = new Dictionary<string, Func<Canvas>>
    {
        ["parabola.png"] = () => Plot(-3, 5, -5, 6, (Blue, x => x * x - 2 * x - 3)),
        ["sine-cosine.png"] = () => Plot(-6.5, 6.5, -1.6, 1.6, (Blue, Math.Sin), (Red, Math.Cos)),
        ["exponential-growth.jpg"] = () => Plot(0, 8, 0, 270, (Green, t => 2 * Math.Pow(2, t * 0.875))),
        ["uniform-motion.png"] = () => Plot(0, 10, 0, 60, (Blue, t => 5 * t + 4), (Red, t => 3 * t + 20)),
        ["right-triangle.png"] = RightTriangle,
        ["unit-circle.png"] = UnitCircle,
        ["population-bars.jpg"] = PopulationBars,
        ["series-circuit.png"] = SeriesCircuit,
        ["water-molecule.png"] = WaterMolecule,
        ["relief-contours.jpg"] = ReliefContours,
        ["timeline.png"] = Timeline,
        ["cell-diagram.jpg"] = CellDiagram,
    };

    public static void WriteAll(string folder)
    {
        // Does nothing if the folder exists; files of the same name are replaced by File.Create
        // below.
        Directory.CreateDirectory(folder);
        var writer = new ImageWriter();
        foreach (var (name, draw) in All)
        {
            var canvas = draw();
            using var file = File.Create(Path.Combine(folder, name));
            // The test is exact, so any name not ending in lower-case .png is written as JPEG, at
            // quality 88. Both writers are told RGB because Canvas stores three bytes per pixel.
            if (name.EndsWith(".png", StringComparison.Ordinal))
                writer.WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, file);
            else
                writer.WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, file, 88);
        }
    }

    /// <summary>
    /// Neither range may be empty, since both spans are divisors. Curves are drawn last, over the
    /// grid and axes.
    /// </summary>
    private static Canvas Plot(double x0, double x1, double y0, double y1, params ((byte, byte, byte) Colour, Func<double, double> F)[] curves)
    {
        const int W = 640, H = 420, M = 36;
        var c = new Canvas(W, H, Paper);
        // World x0 lands on pixel 36 and x1 on 604. Py runs the other way, y0 on 384 and y1 on 36,
        // because pixel rows count downwards.
        double Px(double x) => M + (x - x0) / (x1 - x0) * (W - 2 * M);
        double Py(double y) => H - M - (y - y0) / (y1 - y0) * (H - 2 * M);
        var xStep = NiceStep(x1 - x0);
        var yStep = NiceStep(y1 - y0);
        // Starts at the first multiple of the step inside the range: -6.5 with a step of 2 gives
        // -6.
        for (var x = Math.Ceiling(x0 / xStep) * xStep; x <= x1; x += xStep)
        {
            c.Line(Px(x), M, Px(x), H - M, 1, Grid);
            // Zero gets no label, as the axes normally cross there. The tolerance is needed
            // because repeated addition may miss zero by a tiny amount.
            if (Math.Abs(x) > 1e-9)
                c.Text(Label(x), (int)Px(x) - 6, (int)Py(Math.Clamp(0, y0, y1)) + 6, 2, Ink);
        }
        for (var y = Math.Ceiling(y0 / yStep) * yStep; y <= y1; y += yStep)
        {
            c.Line(M, Py(y), W - M, Py(y), 1, Grid);
            if (Math.Abs(y) > 1e-9)
                c.Text(Label(y), (int)Px(Math.Clamp(0, x0, x1)) + 6, (int)Py(y) - 5, 2, Ink);
        }
        // When zero lies outside a range, the clamp puts the axis on the nearer edge of the plot.
        var ax = Px(Math.Clamp(0, x0, x1));
        var ay = Py(Math.Clamp(0, y0, y1));
        c.Line(M, ay, W - M + 10, ay, 2, Ink);
        c.Line(ax, H - M, ax, M - 10, 2, Ink);
        c.Text("x", W - M + 4, (int)ay - 16, 2, Ink);
        c.Text("y", (int)ax + 6, M - 14, 2, Ink);
        foreach (var (colour, f) in curves)
        {
            var points = new List<(double, double)>();
            for (int i = 0; i <= 400; i++)
            {
                var x = x0 + (x1 - x0) * i / 400;
                var y = f(x);
                // Keeps points up to one whole span outside the range, so a curve runs out of the
                // plot instead of stopping short, and pulls them to within 10 pixels of the
                // picture. The parabola ends at 12, above its range of -5 to 6 but under the limit
                // of 17; its pixel row of about -154 becomes -10.
                if (y >= y0 - (y1 - y0) && y <= y1 + (y1 - y0))
                    points.Add((Px(x), Math.Clamp(Py(y), -10, H + 10)));
            }
            c.Polyline(points.ToArray(), 3, colour);
        }
        return c;
    }

    private static double NiceStep(double span)
    {
        // Aims at about eight intervals, then rounds to 1, 2, 5 or 10 times a power of ten. A span
        // of 270 gives 33.75, so power 10 and unit 3.375, and a step of 20. The span must be above
        // zero for the logarithm.
        var raw = span / 8;
        var power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var unit = raw / power;
        return (unit < 1.5 ? 1 : unit < 3.5 ? 2 : unit < 7.5 ? 5 : 10) * power;
    }

    /// <summary>
    /// The invariant culture guarantees a decimal point, which Canvas can draw; it has no glyph for
    /// a comma.
    /// </summary>
    private static string Label(double v) => Math.Round(v, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Canvas RightTriangle()
    {
        var c = new Canvas(520, 380, Paper);
        (double, double) a = (70, 320), b = (430, 320), t = (70, 60);
        // Filled first, so that the thick outline covers the stepped edges of the fill.
        c.FillPolygon([a, b, t], (227, 238, 252));
        c.Polyline([a, b, t], 4, Blue, closed: true);
        c.Polyline([(70, 292), (98, 292), (98, 320)], 2, Ink);
        c.Text("3", 40, 180, 5, Red);
        c.Text("4", 240, 334, 5, Red);
        c.Text("5", 262, 160, 5, Green);
        c.Text("A", 50, 330, 4, Ink);
        c.Text("B", 440, 330, 4, Ink);
        c.Text("C", 50, 30, 4, Ink);
        return c;
    }

    private static Canvas UnitCircle()
    {
        var c = new Canvas(440, 440, Paper);
        const double cx = 220, cy = 220, r = 170;
        c.Line(20, cy, 420, cy, 2, Ink);
        c.Line(cx, 20, cx, 420, 2, Ink);
        c.Ring(cx, cy, r, 3, Blue);
        var angle = Math.PI / 6;
        // The sine is subtracted because y grows downwards: 30 degrees puts the point at about
        // (367, 135), up and to the right of the centre.
        double px = cx + r * Math.Cos(angle), py = cy - r * Math.Sin(angle);
        c.FillPolygon([(cx, cy), (px, cy), (px, py)], (255, 236, 179));
        c.Line(cx, cy, px, py, 3, Red);
        c.DashedLine(px, py, px, cy, 2, 6, Green);
        c.Ring(cx, cy, 40, 2, Amber);
        c.Disc(px, py, 7, Red);
        c.Text("1", (int)(cx + r) + 6, (int)cy + 8, 3, Ink);
        c.Text("-1", (int)(cx - r) - 30, (int)cy + 8, 3, Ink);
        return c;
    }

    private static Canvas PopulationBars()
    {
        var c = new Canvas(600, 400, (250, 250, 247));
        int[] values = [12, 22, 31, 46, 58, 67];
        (byte, byte, byte)[] colours = [Blue, Green, Amber, Red, (106, 27, 154), (0, 131, 143)];
        c.Line(50, 350, 570, 350, 2, Ink);
        c.Line(50, 350, 50, 30, 2, Ink);
        for (int i = 0; i < values.Length; i++)
        {
            // At 4.5 pixels per unit the largest value, 67, is 301.5 high and its top lies near
            // row 48, still below the top of the axis at 30.
            var h = values[i] * 4.5;
            var x = 75 + i * 82;
            c.FillRect(x, (int)(350 - h), 56, (int)h, colours[i]);
            c.Text(values[i].ToString(System.Globalization.CultureInfo.InvariantCulture), x + 12, (int)(350 - h) - 18, 3, Ink);
            // The years run from 1950 in steps of 14 to 2020.
            c.Text((1950 + i * 14).ToString(System.Globalization.CultureInfo.InvariantCulture), x, 360, 3, Ink);
        }
        return c;
    }

    private static Canvas SeriesCircuit()
    {
        var c = new Canvas(600, 360, Paper);
        // The whole loop is drawn first; each part then blanks its stretch of wire with a
        // paper-coloured rectangle before it is drawn.
        c.Polyline([(80, 80), (520, 80), (520, 290), (80, 290)], 3, Ink, closed: true);
        // Battery on the left: long and short plates.
        c.FillRect(60, 160, 40, 40, Paper);
        c.Line(55, 165, 105, 165, 4, Ink);
        c.Line(68, 190, 92, 190, 6, Ink);
        c.Text("12V", 6, 168, 3, Red);
        // Two resistors on top, one lamp on the right.
        foreach (var x0 in new[] { 170, 330 })
        {
            c.FillRect(x0, 60, 100, 40, Paper);
            // Begins and ends at row 80, the height of the wire, and spans the 100 blanked pixels,
            // so it joins the wire at both ends.
            c.Polyline([(x0, 80), (x0 + 10, 62), (x0 + 25, 98), (x0 + 40, 62), (x0 + 55, 98), (x0 + 70, 62), (x0 + 85, 98), (x0 + 100, 80)], 3, Blue);
        }
        c.Text("4", 212, 30, 4, Blue);
        c.Text("2", 372, 30, 4, Blue);
        c.FillRect(495, 160, 50, 50, Paper);
        c.Ring(520, 185, 22, 3, Amber);
        c.Line(505, 170, 535, 200, 3, Amber);
        c.Line(535, 170, 505, 200, 3, Amber);
        c.Disc(300, 290, 7, Red);
        c.Text("A", 292, 305, 3, Red);
        return c;
    }

    private static Canvas WaterMolecule()
    {
        var c = new Canvas(480, 320, Paper);
        double ox = 240, oy = 130;
        // Half the bond angle, 52.25 degrees, in radians. Measured from straight down, it puts the
        // hydrogens about 103 pixels to either side of the oxygen and 80 below it.
        var half = 104.5 / 2 * Math.PI / 180;
        double hx1 = ox - 130 * Math.Sin(half), hy = oy + 130 * Math.Cos(half), hx2 = ox + 130 * Math.Sin(half);
        // The bonds come before the discs, which cover their ends.
        c.Line(ox, oy, hx1, hy, 10, (160, 160, 160));
        c.Line(ox, oy, hx2, hy, 10, (160, 160, 160));
        c.Disc(ox, oy, 52, Red);
        c.Disc(hx1, hy, 32, (236, 239, 241));
        c.Ring(hx1, hy, 32, 3, Ink);
        c.Disc(hx2, hy, 32, (236, 239, 241));
        c.Ring(hx2, hy, 32, 3, Ink);
        c.Text("O", (int)ox - 8, (int)oy - 12, 6, Paper);
        c.Text("H", (int)hx1 - 8, (int)hy - 12, 6, Ink);
        c.Text("H", (int)hx2 - 8, (int)hy - 12, 6, Ink);
        c.Text("104.5", 200, 280, 4, Blue);
        return c;
    }

    private static Canvas ReliefContours()
    {
        const int W = 560, H = 400;
        var c = new Canvas(W, H, Paper);
        (byte, byte, byte)[] bands = [(38, 112, 180), (96, 160, 90), (150, 190, 100), (214, 200, 120), (190, 140, 90), (150, 100, 70), (240, 240, 240)];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The height is the sum of two bell-shaped hills, the higher at (360, 160) and the
                // lower at (170, 260), a gentle ripple and a base of 0.1.
                var h = 1.1 * Math.Exp(-((x - 360.0) * (x - 360) + (y - 160.0) * (y - 160)) / 9000)
                    + 0.7 * Math.Exp(-((x - 170.0) * (x - 170) + (y - 260.0) * (y - 260)) / 6000)
                    + 0.15 * Math.Sin(x / 37.0) * Math.Cos(y / 29.0) + 0.1;
                // Each sixth of a height unit is a band, so 0.5 falls in band 3. The clamp is
                // needed at both ends: the ripple can take the height below zero, and the main
                // peak exceeds the last band.
                var band = Math.Clamp((int)(h * 6), 0, bands.Length - 1);
                // Pixels close to a band boundary become contour lines: a scaled height of 2.98
                // belongs to band 2 but is only 0.02 from 3. Lines come out thinner where the
                // slope is steep.
                var edge = Math.Abs(h * 6 - Math.Round(h * 6)) < 0.035;
                c.Set(x, y, edge ? ((byte)70, (byte)60, (byte)50) : bands[band]);
            }
        // Must follow the loop, which sets every pixel.
        c.Polyline([(0, 380), (80, 350), (150, 360), (220, 330), (300, 340), (380, 300), (460, 310), (560, 280)], 5, (30, 90, 160));
        return c;
    }

    private static Canvas Timeline()
    {
        var c = new Canvas(720, 220, Paper);
        c.Line(40, 110, 690, 110, 4, Ink);
        int[] years = [1453, 1492, 1517, 1648, 1789, 1815];
        for (int i = 0; i < years.Length; i++)
        {
            // 1.6 pixels per year, with 1440 at x = 60: 1453 lands at 80.8 and 1815 at 660, inside
            // the line's end at 690.
            var x = 60 + (years[i] - 1440) * 1.6;
            c.Disc(x, 110, 10, i % 2 == 0 ? Blue : Red);
            // Even entries go above the line and odd ones below. The years 1492 and 1517 are just
            // 40 pixels apart, less than the 45 a four-digit label takes at this scale, so on one
            // side they would overlap.
            c.Line(x, 110, x, i % 2 == 0 ? 60 : 160, 2, Ink);
            c.Text(years[i].ToString(System.Globalization.CultureInfo.InvariantCulture), (int)x - 24, i % 2 == 0 ? 36 : 166, 3, Ink);
        }
        return c;
    }

    private static Canvas CellDiagram()
    {
        var c = new Canvas(520, 380, (245, 248, 240));
        // Sixty points round an ellipse with half-axes 220 and 150, whose radius swings by 6
        // percent in five waves to make the edge uneven.
        var outline = Enumerable.Range(0, 60).Select(i =>
        {
            var a = i * Math.PI * 2 / 60;
            var r = 1 + 0.06 * Math.Sin(a * 5);
            return (260 + 220 * r * Math.Cos(a), 190 + 150 * r * Math.Sin(a));
        }).ToArray();
        c.FillPolygon(outline, (200, 230, 201));
        c.Polyline(outline, 4, Green, closed: true);
        c.Disc(240, 180, 62, (179, 157, 219));
        c.Ring(240, 180, 62, 3, (81, 45, 168));
        c.Disc(250, 170, 18, (81, 45, 168));
        foreach (var (x, y) in new[] { (380.0, 130.0), (370.0, 250.0), (130.0, 260.0) })
        {
            c.FillPolygon([(x - 34, y), (x, y - 14), (x + 34, y), (x, y + 14)], (255, 183, 77));
            c.Polyline([(x - 26, y), (x - 12, y - 6), (x, y + 6), (x + 12, y - 6), (x + 26, y)], 2, Red);
        }
        // The remainders scatter the dots without random numbers, so each run draws the same
        // picture. They apply before the offset: for i = 5, 185 % 170 is 15, giving row 125.
        for (int i = 0; i < 18; i++)
            c.Disc(120 + i * 17 % 300, 110 + i * 37 % 170, 3, Ink);
        return c;
    }
}
