using System.Text;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using ZXing;
using ZXing.QrCode;

namespace QalVindr.Platform.Tests.Qr;

/// <summary>Pictures of codes as cameras and other encoders make them: turned, scaled, blurred, dotted, in other character sets.</summary>
internal static class CodePictures
{
    static CodePictures() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The code's modules, one pixel each, quiet zone included: true is dark.</summary>
    public static bool[,] Modules(Picture onePixelModules)
    {
        var dark = new bool[onePixelModules.Width, onePixelModules.Height];
        for (int y = 0; y < onePixelModules.Height; y++)
        {
            for (int x = 0; x < onePixelModules.Width; x++)
                dark[x, y] = onePixelModules.Pixels[(y * onePixelModules.Width + x) * 4] < 128;
        }
        return dark;
    }

    /// <summary>
    /// A light frame of side <paramref name="frameSide"/> with <paramref name="modules"/> drawn at
    /// <paramref name="pixelsPerModule"/>, turned by <paramref name="degrees"/> about its centre, which lies at
    /// (<paramref name="centreX"/>, <paramref name="centreY"/>); bilinear, as a camera sees a printed page.
    /// </summary>
    public static Picture Photograph(bool[,] modules, double pixelsPerModule, double degrees, int frameSide, double centreX, double centreY)
    {
        int n = modules.GetLength(0);
        double angle = degrees * Math.PI / 180, cos = Math.Cos(angle), sin = Math.Sin(angle);
        var frame = new Picture(frameSide, frameSide);
        double Ink(int u, int v) => u >= 0 && v >= 0 && u < n && v < n && modules[u, v] ? 40 : 230;
        for (int y = 0; y < frameSide; y++)
        {
            for (int x = 0; x < frameSide; x++)
            {
                double dx = x + 0.5 - centreX, dy = y + 0.5 - centreY;
                double u = (cos * dx + sin * dy) / pixelsPerModule + n / 2.0 - 0.5;
                double v = (-sin * dx + cos * dy) / pixelsPerModule + n / 2.0 - 0.5;
                int u0 = (int)Math.Floor(u), v0 = (int)Math.Floor(v);
                double fu = u - u0, fv = v - v0;
                double value = (Ink(u0, v0) * (1 - fu) + Ink(u0 + 1, v0) * fu) * (1 - fv) + (Ink(u0, v0 + 1) * (1 - fu) + Ink(u0 + 1, v0 + 1) * fu) * fv;
                int i = (y * frameSide + x) * 4;
                frame.Pixels[i] = frame.Pixels[i + 1] = frame.Pixels[i + 2] = (byte)value;
                frame.Pixels[i + 3] = 255;
            }
        }
        return frame;
    }

    /// <summary>The picture on a printed page: outside the circle of <paramref name="radius"/> around the code's
    /// centre, rows of grey bars like lines of text, whose ends and gaps look like parts of finder patterns.</summary>
    public static Picture OnPrintedPage(Picture s, double centreX, double centreY, double radius, int seed)
    {
        var random = new Random(seed);
        var page = new Picture(s.Width, s.Height);
        Array.Copy(s.Pixels, page.Pixels, s.Pixels.Length);
        for (int top = 20; top < s.Height; top += 28)
        {
            for (int x = 20; x < s.Width - 40;)
            {
                int width = random.Next(15, 71);
                byte grey = (byte)random.Next(60, 121);
                for (int y = top; y < Math.Min(s.Height, top + 10); y++)
                {
                    for (int u = x; u < Math.Min(s.Width, x + width + 1); u++)
                    {
                        double dx = u - centreX, dy = y - centreY;
                        int i = (y * s.Width + u) * 4;
                        if (dx * dx + dy * dy > radius * radius)
                            page.Pixels[i] = page.Pixels[i + 1] = page.Pixels[i + 2] = grey;
                    }
                }
                x += width + random.Next(8, 15);
            }
        }
        return page;
    }

    /// <summary>A Gaussian blur of standard deviation <paramref name="sigma"/> pixels, separable, edges clamped.</summary>
    public static Picture GaussianBlur(Picture s, double sigma)
    {
        int radius = (int)Math.Ceiling(3 * sigma);
        var kernel = Enumerable.Range(-radius, 2 * radius + 1).Select(k => Math.Exp(-k * k / (2 * sigma * sigma))).ToArray();
        double total = kernel.Sum();
        var across = new double[s.Width * s.Height];
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                double sum = 0;
                for (int k = -radius; k <= radius; k++)
                    sum += kernel[k + radius] * s.Pixels[(y * s.Width + Math.Clamp(x + k, 0, s.Width - 1)) * 4];
                across[y * s.Width + x] = sum / total;
            }
        }
        var p = new Picture(s.Width, s.Height);
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                double sum = 0;
                for (int k = -radius; k <= radius; k++)
                    sum += kernel[k + radius] * across[Math.Clamp(y + k, 0, s.Height - 1) * s.Width + x];
                int i = (y * s.Width + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = (byte)Math.Round(sum / total);
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>A code whose data modules are round dots of radius <paramref name="dotRadius"/> modules; finder patterns stay solid.</summary>
    public static Picture Dotted(string text, int pixelsPerModule, double dotRadius, int margin = 4)
    {
        var modules = Modules(QrEncoder.Encode(text, 1, margin));
        int n = modules.GetLength(0), side = n * pixelsPerModule;
        var p = new Picture(side, side);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int u = x / pixelsPerModule, v = y / pixelsPerModule;
                int cu = u - margin, cv = v - margin, last = n - 2 * margin - 7;
                bool finder = (cu < 7 || cu >= last) && (cv < 7 || cv >= last) && !(cu >= last && cv >= last) && cu >= 0 && cv >= 0;
                double du = (x + 0.5) / pixelsPerModule - u - 0.5, dv = (y + 0.5) / pixelsPerModule - v - 0.5;
                bool dark = modules[u, v] && (finder || du * du + dv * dv <= dotRadius * dotRadius);
                int i = (y * side + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = dark ? (byte)0 : (byte)255;
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>A code of <paramref name="text"/> in Shift_JIS byte segments without an ECI designator, as Japanese phones write them.</summary>
    public static Picture ShiftJis(string text, int sizePx)
    {
        var hints = new Dictionary<EncodeHintType, object>
        {
            [EncodeHintType.CHARACTER_SET] = "Shift_JIS",
            [EncodeHintType.DISABLE_ECI] = true,
            [EncodeHintType.MARGIN] = 4,
        };
        var matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, sizePx, sizePx, hints);
        var p = new Picture(matrix.Width, matrix.Height);
        for (int y = 0; y < matrix.Height; y++)
        {
            for (int x = 0; x < matrix.Width; x++)
            {
                int i = (y * matrix.Width + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = matrix[x, y] ? (byte)0 : (byte)255;
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>
    /// A small code of <paramref name="inner"/> (version 2, three pixels a module, two modules of quiet zone)
    /// printed in the middle of a larger one of <paramref name="outer"/> (version 5, high error correction, six
    /// pixels a module), which still reads through its error correction.
    /// </summary>
    public static Picture Nested(string outer, string inner)
    {
        var outerHints = new Dictionary<EncodeHintType, object>
        {
            [EncodeHintType.ERROR_CORRECTION] = ZXing.QrCode.Internal.ErrorCorrectionLevel.H,
            [EncodeHintType.QR_VERSION] = 5,
            [EncodeHintType.MARGIN] = 4,
        };
        var big = new QRCodeWriter().encode(outer, BarcodeFormat.QR_CODE, 1, 1, outerHints);
        var innerHints = new Dictionary<EncodeHintType, object> { [EncodeHintType.QR_VERSION] = 2, [EncodeHintType.MARGIN] = 2 };
        var small = new QRCodeWriter().encode(inner, BarcodeFormat.QR_CODE, 1, 1, innerHints);
        int side = big.Width * 6, offset = (side - small.Width * 3) / 2;
        var p = new Picture(side, side);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int u = (x - offset) / 3, v = (y - offset) / 3;
                bool insideSmall = x >= offset && y >= offset && u < small.Width && v < small.Height;
                bool dark = insideSmall ? small[u, v] : big[x / 6, y / 6];
                int i = (y * side + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = dark ? (byte)0 : (byte)255;
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>
    /// A code on wavy paper: <paramref name="modules"/> at <paramref name="pixelsPerModule"/>, each point moved
    /// across and down by waves of <paramref name="amplitude"/> modules and a period of <paramref name="period"/>
    /// modules, so that no one perspective grid fits it; bilinear, grey ink on light paper.
    /// </summary>
    public static Picture Wavy(bool[,] modules, double pixelsPerModule, double amplitude, double period)
    {
        int n = modules.GetLength(0), side = (int)Math.Ceiling(n * pixelsPerModule);
        var p = new Picture(side, side);
        double Ink(int u, int v) => u >= 0 && v >= 0 && u < n && v < n && modules[u, v] ? 40 : 225;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                double u = x / pixelsPerModule, v = y / pixelsPerModule;
                double su = u + amplitude * Math.Sin(2 * Math.PI * v / period), sv = v + amplitude * Math.Sin(2 * Math.PI * (u + 0.3 * v) / period);
                int u0 = (int)Math.Floor(su - 0.5), v0 = (int)Math.Floor(sv - 0.5);
                double fu = su - 0.5 - u0, fv = sv - 0.5 - v0;
                double grey = (Ink(u0, v0) * (1 - fu) + Ink(u0 + 1, v0) * fu) * (1 - fv) + (Ink(u0, v0 + 1) * (1 - fu) + Ink(u0 + 1, v0 + 1) * fu) * fv;
                int i = (y * side + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = (byte)Math.Round(grey);
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>
    /// <paramref name="modules"/> seen in perspective in a light square of side <paramref name="side"/>: the code's
    /// corners (top left, top right, bottom right, bottom left) land on the eight <paramref name="corners"/>
    /// coordinates, in pixels; bilinear.
    /// </summary>
    public static Picture InPerspective(bool[,] modules, int side, params float[] corners)
    {
        int n = modules.GetLength(0);
        var toModules = ZXing.Common.PerspectiveTransform.quadrilateralToQuadrilateral(
            corners[0], corners[1], corners[2], corners[3], corners[4], corners[5], corners[6], corners[7],
            0, 0, n, 0, n, n, 0, n);
        var p = new Picture(side, side);
        double Ink(int u, int v) => u >= 0 && v >= 0 && u < n && v < n && modules[u, v] ? 30 : 230;
        var point = new float[2];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                point[0] = x + 0.5f;
                point[1] = y + 0.5f;
                toModules.transformPoints(point);
                double su = point[0] - 0.5, sv = point[1] - 0.5;
                int u0 = (int)Math.Floor(su), v0 = (int)Math.Floor(sv);
                double fu = su - u0, fv = sv - v0;
                double grey = (Ink(u0, v0) * (1 - fu) + Ink(u0 + 1, v0) * fu) * (1 - fv) + (Ink(u0, v0 + 1) * (1 - fu) + Ink(u0 + 1, v0 + 1) * fu) * fv;
                int i = (y * side + x) * 4;
                p.Pixels[i] = p.Pixels[i + 1] = p.Pixels[i + 2] = (byte)Math.Round(grey);
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }
}
