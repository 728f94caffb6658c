using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace QalVindr.Platform.Qr;

/// <summary>
/// Finds one QR code in a block of 32-bit colour pixels and returns its text, or null when there is none or when
/// its bytes make no valid text.
/// </summary>
/// <remarks>
/// <para>Codes are found in any orientation (the finder patterns do not depend on it) and mirrored codes are
/// read too. With <see cref="TryInverted"/> on, light codes on a dark ground are found as well. The text is read
/// from the code's own segments by <see cref="QrBitstreamText"/>: ECI designators are honoured, and byte segments
/// without one are read as UTF-8, Shift_JIS or ISO-8859-1, whichever fits.</para>
/// <para>Order of passes, cheapest first: a half-size copy, then the full size. A picture under
/// <see cref="MinSideOfFrame"/> pixels a side (a photo or a cut-out) is then read scaled up as a whole, with a
/// global threshold and a local mean besides the block threshold, softened, inside a quiet zone of its own, with
/// the fourth corner of its grid searched, through a grid that bends with creased or curved paper
/// (<see cref="WarpedGrid"/>), and with every three of its finder candidates (strong perspective). A camera frame is read again, at two or three times the scale,
/// in windows around groups of finder-pattern candidates (small codes anywhere in the frame), at full size with a
/// blur-tolerant threshold, and in its centre at twice the scale; when the full size showed no group of finder
/// candidates, a fine local mean looks for them again (small blurred codes among print), and windows around what
/// it finds are read at twice the scale. Light codes on a dark ground come last; they
/// reuse the thresholds already made. A code read whose inside shows a finder pattern of its own is looked at
/// again there: a small code printed inside a larger one is the code meant. Each pass first takes a quick look (<see cref="FinderScan"/>) and skips the
/// reader where no finder pattern can be. An empty text is taken for no code: grids of nothing can pass error
/// correction as all zeros. The grey buffers belong to the instance and are reused.</para>
/// <para>Thread-safety: every call is independent of the ones before. Calls on one instance from several
/// threads are safe but run one at a time; give each worker its own instance to decode in parallel.</para>
/// </remarks>
public sealed class QrDecoder
{
    // Below this side a half-size copy has too few pixels per module to be worth a pass.
    private const int MinSideForHalfPass = 240;

    // From this side on a picture is taken for a camera frame, which is mostly not code: it is read in windows
    // around what looks like finder patterns. Smaller pictures are read scaled up as a whole.
    private const int MinSideOfFrame = 480;

    // In a frame at full size, finder patterns under 1.5 pixels a module are mostly speckle of a noisy flat
    // area; codes that fine are looked for in the centre at twice the scale.
    private const int MinFrameFinderWidth = 11;

    // Windows read at twice the scale, at most.
    private const int MaxZoomWindows = 3;

    private readonly Lock gate = new();
    private readonly QRCodeReader reader = new();
    private readonly BlockThreshold threshold = new();
    private readonly LocalMeanThreshold zoomMean = new(9, 3);
    private readonly LocalMeanThreshold fullMean = new(12, 5);
    private readonly LocalMeanThreshold pictureMean = new(5, 3);
    private readonly LocalMeanThreshold finderMean = new(6, 3);
    private readonly List<Candidate> candidates = [];
    // Finder candidates of the pass under way, in its plane's own pixels.
    private readonly List<Candidate> passSpots = [];
    private bool lookingInside;
    private readonly Dictionary<DecodeHintType, object> fastHints;
    private readonly Dictionary<DecodeHintType, object> thoroughHints;
    private byte[] full = [];
    private int planeWidth;
    private byte[] half = [];
    private byte[] zoom = [];
    private byte[] soft = [];
    private byte[] framedBuffer = [];
    private ushort[] across = [];
    private int[] columnIndex = [];
    private int[] columnWeight = [];
    private float candidateScale = 1;

    public QrDecoder()
    {
        var callback = new ResultPointCallback(point =>
        {
            if (point is FinderPattern finder)
            {
                candidates.Add(new Candidate(finder.X * candidateScale, finder.Y * candidateScale, finder.EstimatedModuleSize * candidateScale));
                passSpots.Add(new Candidate(finder.X, finder.Y, finder.EstimatedModuleSize));
            }
        });
        fastHints = new Dictionary<DecodeHintType, object>
        {
            [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
            [DecodeHintType.NEED_RESULT_POINT_CALLBACK] = callback,
        };
        thoroughHints = new Dictionary<DecodeHintType, object>(fastHints)
        {
            [DecodeHintType.TRY_HARDER] = true,
        };
    }

    /// <summary>Also look for light codes on a dark ground, after the plain passes found nothing. On by default.</summary>
    public bool TryInverted { get; init; } = true;

    /// <summary>Decodes <paramref name="width"/> × <paramref name="height"/> colours stored in <paramref name="rowOrder"/>.</summary>
    /// <exception cref="ArgumentException">The buffer is smaller than the size says.</exception>
    public string? Decode(ReadOnlySpan<Rgba> pixels, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom) =>
        Decode(MemoryMarshal.AsBytes(pixels), width, height, rowOrder);

    /// <summary>Decodes RGBA bytes, four a pixel.</summary>
    /// <exception cref="ArgumentException">The buffer is smaller than the size says.</exception>
    public string? Decode(ReadOnlySpan<byte> rgba, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * height * 4)
            throw new ArgumentException("The pixel buffer is smaller than the size says.", nameof(rgba));

        lock (gate)
        {
            candidates.Clear();
            var outcome = Read(rgba, width, height, rowOrder);
            candidates.Clear();
            return outcome.Text;
        }
    }

    /// <summary>Decodes a whole picture.</summary>
    public string? Decode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Decode(picture.Pixels, picture.Width, picture.Height);
    }

    /// <summary>Decodes with a fresh decoder: for one-off pictures, where keeping buffers around is not worth it.</summary>
    public static string? DecodeOnce(ReadOnlySpan<Rgba> pixels, int width, int height, PixelRowOrder rowOrder = PixelRowOrder.TopToBottom) =>
        new QrDecoder().Decode(pixels, width, height, rowOrder);

    private Outcome Read(ReadOnlySpan<byte> rgba, int width, int height, PixelRowOrder rowOrder) =>
        Read(FillLuminance(rgba, width, height, rowOrder), width, height);

    // Every pass over a grey plane, which becomes the full plane of this read.
    private Outcome Read(byte[] luminance, int width, int height)
    {
        full = luminance;
        planeWidth = width;
        var fullPlane = new LuminancePlane(luminance, width, height);
        int side = Math.Min(width, height);
        // A frame-sized picture is read in its parts; a smaller one, a photo or a cut-out, as a whole.
        bool frame = side >= MinSideOfFrame;
        LuminancePlane? halfPlane = side >= MinSideForHalfPass ? new LuminancePlane(FillHalf(width, height), width / 2, height / 2) : null;

        BitMatrix? halfMatrix = null;
        if (halfPlane is not null)
        {
            halfMatrix = threshold.Binarize(halfPlane);
            if (TryPass(halfPlane, halfMatrix, frame ? fastHints : thoroughHints, float.NaN, aslant: frame, finer: fullPlane) is { Found: true } a)
                return a;
        }
        // Frames are scanned every few rows at full size: their small codes are looked at more closely in the
        // passes that follow.
        var fullHints = frame ? fastHints : thoroughHints;
        var fullMatrix = threshold.Binarize(fullPlane);
        int fullFinderWidth = frame ? MinFrameFinderWidth : FinderScan.ReaderMinimumWidth;
        // In a frame the quick look for light patterns on dark, for the inverted pass at the end, comes along.
        var look = frame ? FinderScan.Look(fullMatrix, fullFinderWidth, aslant: true, light: TryInverted) : (Dark: true, Light: true);
        if (look.Dark && TryPass(fullPlane, fullMatrix, fullHints, 1, everyTriple: !frame, finderWidth: fullFinderWidth, aslant: frame, looked: frame) is { Found: true } b)
            return b;

        BitMatrix? upMatrix = null, upGlobal = null, softMatrix = null;
        LuminancePlane? soft = null;
        LuminancePlane? upPlane = null;
        if (!frame)
        {
            // A small picture has too few pixels a module for the binarizer's blocks: read it scaled up as a
            // whole, then with the blur-tolerant thresholds at both scales.
            int factor = side < MinSideForHalfPass / 2 ? 3 : 2;
            upPlane = Zoom(0, 0, width, height, factor);
            upMatrix = threshold.Binarize(upPlane);
            if (TryPass(upPlane, upMatrix, thoroughHints, float.NaN, everyTriple: true) is { Found: true } c)
                return c;
            upGlobal = new GlobalHistogramBinarizer(upPlane).BlackMatrix;
            if (TryPass(upPlane, upGlobal, thoroughHints, float.NaN) is { Found: true } d)
                return d;
            if (TryPass(upPlane, zoomMean.Binarize(upPlane), thoroughHints, float.NaN) is { Found: true } u)
                return u;
            if (TryPass(fullPlane, new GlobalHistogramBinarizer(fullPlane).BlackMatrix, thoroughHints, float.NaN) is { Found: true } g)
                return g;
            if (TryPass(fullPlane, pictureMean.Binarize(fullPlane), thoroughHints, float.NaN) is { Found: true } m)
                return m;
            if (halfPlane is not null)
            {
                // Noisy or low-contrast pictures, whose half size smooths the noise.
                if (TryPass(halfPlane, new GlobalHistogramBinarizer(halfPlane).BlackMatrix, thoroughHints, float.NaN) is { Found: true } hg)
                    return hg;
                if (TryPass(halfPlane, fullMean.Binarize(halfPlane), thoroughHints, float.NaN) is { Found: true } hm)
                    return hm;
            }
            // Dotted or grainy modules: softened first, so that a module's dots and grains merge.
            soft = Soften(fullPlane);
            softMatrix = pictureMean.Binarize(soft);
            if (TryPass(soft, softMatrix, thoroughHints, float.NaN) is { Found: true } sm)
                return sm;
            if (TryPass(soft, new GlobalHistogramBinarizer(soft).BlackMatrix, thoroughHints, float.NaN) is { Found: true } sg)
                return sg;
            // Tilted photos: the reader's guess of the fourth corner may be off.
            if (Searched(fullMatrix) is { Found: true } cf)
                return cf;
            if (Searched(upMatrix) is { Found: true } cu)
                return cu;
            // Creased or curved paper: a grid that bends with the modules.
            if (Warped(fullMatrix) is { Found: true } wf)
                return wf;
            if (Warped(upMatrix) is { Found: true } wu)
                return wu;
            // Strong perspective: finder patterns of very different sizes.
            if (Regrouped(fullMatrix) is { Found: true } rf)
                return rf;
            if (Regrouped(upMatrix) is { Found: true } ru)
                return ru;
            // Tight crops: the finder patterns touch the edge, with no quiet zone around them.
            var framed = WithQuietZone(fullPlane);
            var framedMatrix = threshold.Binarize(framed);
            if (TryPass(framed, framedMatrix, thoroughHints, float.NaN, everyTriple: true) is { Found: true } q)
                return q;
            if (TryPass(framed, new GlobalHistogramBinarizer(framed).BlackMatrix, thoroughHints, float.NaN) is { Found: true } qg)
                return qg;
            if (Searched(framedMatrix) is { Found: true } qs)
                return qs;

        }
        else
        {
            bool seen = candidates.Exists(HasPartner);
            if (seen)
            {
                // Something like a finder pattern was seen but no code read: a small code, or a blurred one.
                if (ReadZoomWindows(width, height) is { Found: true } z)
                    return z;
                if (TryPass(fullPlane, fullMean.Binarize(fullPlane), thoroughHints, float.NaN) is { Found: true } g)
                    return g;
            }
            // A code of two or three pixels a module may show no finder pattern that survives the threshold.
            // The centre, where the viewfinder asks for the code, is read again at twice the scale.
            var centre = Zoom(width / 4, height / 4, width / 2, height / 2, 2);
            if (TryPass(centre, threshold.Binarize(centre), fastHints, float.NaN, aslant: true) is { Found: true } e)
                return e;
            if (!seen)
            {
                // Small blurred codes anywhere in the frame, whose finder patterns the block threshold merges into
                // blots: a fine local mean keeps their rings, and its candidates place the zoom windows.
                candidates.Clear();
                var spots = finderMean.Binarize(fullPlane);
                if (TryPass(fullPlane, spots, fastHints, 1, finderWidth: MinFrameFinderWidth, aslant: true) is { Found: true } f)
                    return f;
                if (candidates.Exists(HasPartner) && ReadZoomWindows(width, height) is { Found: true } fz)
                    return fz;
            }
        }

        if (!TryInverted)
            return Outcome.None;
        // In a frame the full size serves light codes of any size; in a smaller picture the half size is cheap.
        if (!frame && halfPlane is not null && halfMatrix is not null)
        {
            halfMatrix.flip();
            if (TryPass(halfPlane, halfMatrix, fastHints, float.NaN) is { Found: true } h)
                return h;
        }
        if (look.Light)
        {
            fullMatrix.flip();
            if (TryPass(fullPlane, fullMatrix, fullHints, float.NaN, finderWidth: fullFinderWidth, aslant: frame, looked: frame) is { Found: true } i)
                return i;
        }
        if (upPlane is null || upMatrix is null || upGlobal is null)
            return Outcome.None;
        upMatrix.flip();
        if (TryPass(upPlane, upMatrix, thoroughHints, float.NaN) is { Found: true } j)
            return j;
        upGlobal.flip();
        if (TryPass(upPlane, upGlobal, thoroughHints, float.NaN) is { Found: true } k)
            return k;
        if (soft is null || softMatrix is null)
            return Outcome.None;
        softMatrix.flip();
        return TryPass(soft, softMatrix, thoroughHints, float.NaN);
    }

    private Outcome ReadZoomWindows(int width, int height)
    {
        foreach (var window in ZoomWindows(width, height))
        {
            var zoomed = Zoom(window.Left, window.Top, window.Width, window.Height, 2);
            var zoomedMatrix = threshold.Binarize(zoomed);
            if (TryPass(zoomed, zoomedMatrix, thoroughHints, float.NaN) is { Found: true } z)
                return z;
            if (Searched(zoomedMatrix) is { Found: true } zs)
                return zs;
            if (TryPass(zoomed, zoomMean.Binarize(zoomed), thoroughHints, float.NaN) is { Found: true } m)
                return m;
        }
        return Outcome.None;
    }

    // Windows of the full plane around groups of finder-pattern candidates, each wide enough to hold a small code
    // that has one of its finders there, turned any way; the biggest groups first.
    private List<(int Left, int Top, int Width, int Height)> ZoomWindows(int width, int height)
    {
        var groups = new List<(float MinX, float MinY, float MaxX, float MaxY, float Module, int Count)>();
        foreach (var c in candidates)
        {
            if (!HasPartner(c))
                continue;
            float reach = Reach(c.Module, width, height);
            int found = -1;
            for (int i = 0; i < groups.Count && found < 0; i++)
            {
                var g = groups[i];
                if (c.X >= g.MinX - reach && c.X <= g.MaxX + reach && c.Y >= g.MinY - reach && c.Y <= g.MaxY + reach)
                    found = i;
            }
            if (found < 0)
            {
                groups.Add((c.X, c.Y, c.X, c.Y, c.Module, 1));
                continue;
            }
            var h = groups[found];
            groups[found] = (Math.Min(h.MinX, c.X), Math.Min(h.MinY, c.Y), Math.Max(h.MaxX, c.X), Math.Max(h.MaxY, c.Y), Math.Max(h.Module, c.Module), h.Count + 1);
        }
        var windows = new List<(int, int, int, int)>();
        foreach (var g in groups.OrderByDescending(g => g.Count).Take(MaxZoomWindows))
        {
            float reach = Reach(g.Module, width, height);
            int left = Math.Max(0, (int)(g.MinX - reach)), top = Math.Max(0, (int)(g.MinY - reach));
            int right = Math.Min(width, (int)(g.MaxX + reach) + 1), bottom = Math.Min(height, (int)(g.MaxY + reach) + 1);
            if (right - left >= 40 && bottom - top >= 40)
                windows.Add((left, top, right - left, bottom - top));
        }
        return windows;
    }

    // Finder patterns of less than this many pixels a module are mostly noise; codes that fine are left to the
    // full-size passes.
    private const float MinCandidateModule = 2.2f;

    // A code's finder patterns come in threes of about one module size, 14 to 50 modules apart in small codes;
    // a lone candidate is most often a blot of text or noise.
    private bool HasPartner(Candidate c)
    {
        if (c.Module < MinCandidateModule)
            return false;
        foreach (var o in candidates)
        {
            float ratio = o.Module / c.Module;
            if (ratio < 0.6f || ratio > 1.67f)
                continue;
            float module = (o.Module + c.Module) / 2, dx = o.X - c.X, dy = o.Y - c.Y;
            float distance = MathF.Sqrt(dx * dx + dy * dy) / module;
            if (distance >= 10 && distance <= 60)
                return true;
        }
        return false;
    }

    // How far from a finder's centre the rest of a small code may lie: its far corner is about 30 modules away
    // for the versions a small code has; at least a twelfth, at most a third of the picture's shorter side.
    private static float Reach(float module, int width, int height)
    {
        int side = Math.Min(width, height);
        return Math.Clamp(34 * module, side / 12f, side / 3f);
    }

    // scale: the factor from this plane's coordinates to the full plane's, for candidates; NaN records none.
    // everyTriple: when the reader's best three finder candidates make no code, try every other plausible three
    // (a blot in the data that looks like a finder pattern misleads the choice); for small planes only.
    // finderWidth: the narrowest finder pattern worth looking for, in pixels of this plane; aslant: ask the
    // quick look for its proportions along a diagonal too, for the passes of a frame that mostly see no code.
    // looked: the quick look was taken already, and found something. finer: the plane at a finer scale when this
    // one is a coarser copy of it, where a code inside the code read is looked for.
    private Outcome TryPass(LuminanceSource plane, BitMatrix matrix, IDictionary<DecodeHintType, object> hints, float scale, bool everyTriple = false, int finderWidth = FinderScan.ReaderMinimumWidth, bool aslant = false, bool looked = false, LuminanceSource? finer = null)
    {
        candidateScale = scale;
        int before = candidates.Count;
        if (!looked && !FinderScan.MayHoldFinder(matrix, finderWidth, aslant))
            return Outcome.None;
        passSpots.Clear();
        try
        {
            var result = reader.decode(new BinaryBitmap(new FixedBinarizer(plane, matrix)), hints);
            var text = TextOf(result, out bool decoded);
            if (decoded && text != "")
                return InnerCode(plane, result!, finer) is { Found: true, Text: not null } inner ? inner : new Outcome(true, text);
            return everyTriple && candidates.Count - before >= 3 ? TryEveryTriple(matrix, hints) : Outcome.None;
        }
        catch (ReaderException)
        {
            // Not a readable code in this pass; the next pass may still find one.
            return Outcome.None;
        }
        catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            // The reader trips over some degenerate patterns (a grid whose version it cannot read among them);
            // treat them as "nothing here".
            return Outcome.None;
        }
        finally
        {
            reader.reset();
            // A look inside a code read may have cleared the list already.
            if (float.IsNaN(scale) && candidates.Count > before)
                candidates.RemoveRange(before, candidates.Count - before);
        }
    }

    // A code may be printed inside another one, in a light square among its modules: the reader takes the outer
    // code, whose finder patterns are the larger, yet the inner one is the code meant to be read. When the outer
    // code needed much error correction and shows a finder pattern inside, the finder candidates of a smaller
    // module there are read again on their own, cut out with a quiet zone.
    private Outcome InnerCode(LuminanceSource plane, Result outer, LuminanceSource? finer)
    {
        if (lookingInside || outer.ResultPoints is not { Length: >= 3 } points || points[0] is not FinderPattern a
            || points[1] is not FinderPattern b || points[2] is not FinderPattern c || !ManyErrorsCorrected(outer))
            return Outcome.None;
        // The box of the outer code's finder centres, inside its finder patterns and their separators, in the
        // pixels of the finer plane when the pass read a coarser copy of it.
        var source = finer ?? plane;
        float scale = (float)source.Width / plane.Width;
        float module = scale * (a.EstimatedModuleSize + b.EstimatedModuleSize + c.EstimatedModuleSize) / 3, inset = 4.5f * module;
        float[] xs = [a.X, b.X, c.X, a.X + c.X - b.X], ys = [a.Y, b.Y, c.Y, a.Y + c.Y - b.Y];
        var box = Clipped(source, scale * xs.Min() + inset, scale * ys.Min() + inset, scale * xs.Max() - inset, scale * ys.Max() - inset);
        if (box.Width < 21 || box.Height < 21)
            return Outcome.None;
        var cut = Cut(source, box.Left, box.Top, box.Width, box.Height);
        var cutMatrix = threshold.Binarize(cut);
        if (!FinderScan.MayHoldFinder(cutMatrix, aslant: true))
            return Outcome.None;
        lookingInside = true;
        try
        {
            if (TryPass(cut, cutMatrix, thoroughHints, float.NaN) is { Found: true } plain)
                return plain;
            // Finder candidates of a smaller module: the inner code's. Two of them make one side of it; the
            // code lies on either side of that, each read on its own with a quiet zone of its modules.
            var spots = passSpots.Where(s => s.Module < 0.7f * module).Select(s => s with { X = s.X + box.Left, Y = s.Y + box.Top }).ToList();
            if (spots.Count < 2)
                return Outcome.None;
            float small = spots.Average(s => s.Module), margin = 8 * small;
            float minX = spots.Min(s => s.X), maxX = spots.Max(s => s.X), minY = spots.Min(s => s.Y), maxY = spots.Max(s => s.Y);
            var tries = new List<(int Left, int Top, int Width, int Height)>();
            if (spots.Count >= 3)
            {
                tries.Add(Clipped(source, minX - margin, minY - margin, maxX + margin, maxY + margin));
            }
            else
            {
                // The side from one finder to the other, turned a quarter each way.
                float dx = spots[1].X - spots[0].X, dy = spots[1].Y - spots[0].Y;
                foreach (int turn in new[] { 1, -1 })
                {
                    float ox = -turn * dy, oy = turn * dx;
                    float x0 = Math.Min(minX, minX + ox), x1 = Math.Max(maxX, maxX + ox), y0 = Math.Min(minY, minY + oy), y1 = Math.Max(maxY, maxY + oy);
                    tries.Add(Clipped(source, x0 - margin, y0 - margin, x1 + margin, y1 + margin));
                }
            }
            foreach (var t in tries)
            {
                if (t.Width < 21 || t.Height < 21)
                    continue;
                var piece = Cut(source, t.Left, t.Top, t.Width, t.Height);
                if (Read(piece.Matrix, piece.Width, piece.Height) is { Found: true } inner)
                    return inner;
            }
            return Outcome.None;
        }
        finally
        {
            lookingInside = false;
        }
    }

    // A code printed over part of another one costs the outer code many of its codewords; a clean code, none or
    // a few. Only the first are worth a look inside.
    private static bool ManyErrorsCorrected(Result code) =>
        code.ResultMetadata.TryGetValue(ResultMetadataType.ERRORS_CORRECTED, out var errors) && errors is int count
        && count >= 3 && 8 * count >= (code.RawBytes?.Length ?? 0);

    private static (int Left, int Top, int Width, int Height) Clipped(LuminanceSource plane, float left, float top, float right, float bottom)
    {
        int x0 = Math.Max(0, (int)left), y0 = Math.Max(0, (int)top);
        int x1 = Math.Min(plane.Width, (int)MathF.Ceiling(right)), y1 = Math.Min(plane.Height, (int)MathF.Ceiling(bottom));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // A region of any plane, copied into a plane of its own.
    private static LuminancePlane Cut(LuminanceSource plane, int left, int top, int width, int height)
    {
        var source = plane.Matrix;
        var cut = new byte[width * height];
        for (int y = 0; y < height; y++)
            Array.Copy(source, (top + y) * plane.Width + left, cut, y * width, width);
        return new LuminancePlane(cut, width, height);
    }

    private Outcome Searched(BitMatrix matrix) => ThroughOwnGrid(CornerSearch.Find, matrix);

    private Outcome Regrouped(BitMatrix matrix) => ThroughOwnGrid(CornerSearch.FindAmongCandidates, matrix);

    private Outcome Warped(BitMatrix matrix) => ThroughOwnGrid(WarpedGrid.Find, matrix);

    // The searches that place the grid themselves: what they read goes through the same text rules as the rest,
    // and a search that trips over a malformed grid has simply found nothing.
    private Outcome ThroughOwnGrid(Func<BitMatrix, IDictionary<DecodeHintType, object>, DecoderResult?> search, BitMatrix matrix)
    {
        try
        {
            return search(matrix, thoroughHints) is { RawBytes: { } data, ECLevel: { } level }
                ? Read(data, level)
                : Outcome.None;
        }
        catch (Exception e) when (GridFailure.IsNoCode(e))
        {
            return Outcome.None;
        }
        finally
        {
            candidates.Clear();
        }
    }

    private static Outcome TryEveryTriple(BitMatrix matrix, IDictionary<DecodeHintType, object> hints)
    {
        var found = new ZXing.Multi.QrCode.Internal.MultiDetector(matrix).detectMulti(hints);
        if (found is null)
            return Outcome.None;
        var decoder = new Decoder();
        foreach (var detected in found)
        {
            if (CornerSearch.TryDecode(decoder, detected.Bits, hints) is not { RawBytes: { } data, ECLevel: { } level })
                continue;
            if (Read(data, level) is { Found: true } read)
                return read;
        }
        return Outcome.None;
    }

    // A grid of no code can pass error correction as all zero codewords, which read as an empty text: no code
    // holds nothing, so an empty text is taken for none and the passes go on.
    private static Outcome Read(byte[] data, string level) =>
        QrBitstreamText.Decode(data, LevelNamed(level)) is var text && text == "" ? Outcome.None : new Outcome(true, text);

    private static ErrorCorrectionLevel LevelNamed(string name) =>
        ErrorCorrectionLevel.forBits(name switch { "L" => 1, "M" => 0, "Q" => 3, _ => 2 });

    // A code was read (its error correction held) when decoded is set; its text may still be null, when its
    // bytes make no valid text: then no other pass is tried, as they would read the same bytes.
    private static string? TextOf(Result? result, out bool decoded)
    {
        decoded = result is not null;
        if (result?.RawBytes is not { } data || !result.ResultMetadata.TryGetValue(ResultMetadataType.ERROR_CORRECTION_LEVEL, out var level))
            return null;
        var ecLevel = level switch
        {
            ErrorCorrectionLevel l => l,
            string name => LevelNamed(name),
            _ => null,
        };
        return ecLevel is null ? null : QrBitstreamText.Decode(data, ecLevel);
    }

    private byte[] FillLuminance(ReadOnlySpan<byte> rgba, int width, int height, PixelRowOrder rowOrder)
    {
        if (full.Length != width * height)
            full = new byte[width * height];
        planeWidth = width;
        var dst = full.AsSpan();
        var packed = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        for (int y = 0; y < height; y++)
        {
            int sourceRow = rowOrder == PixelRowOrder.TopToBottom ? y : height - 1 - y;
            var src = packed.Slice(sourceRow * width, width);
            var row = dst.Slice(y * width, width);
            int x = 0;
            if (BitConverter.IsLittleEndian && Vector256.IsHardwareAccelerated)
            {
                // Thirty-two pixels a step: the channels of eight packed pixels a vector, narrowed twice.
                for (; x + 32 <= row.Length; x += 32)
                {
                    var l0 = Luma(Vector256.Create(src.Slice(x, 8)));
                    var l1 = Luma(Vector256.Create(src.Slice(x + 8, 8)));
                    var l2 = Luma(Vector256.Create(src.Slice(x + 16, 8)));
                    var l3 = Luma(Vector256.Create(src.Slice(x + 24, 8)));
                    Vector256.Narrow(Vector256.Narrow(l0, l1), Vector256.Narrow(l2, l3)).CopyTo(row.Slice(x));
                }
            }
            for (; x < row.Length; x++)
            {
                // Integer weights close to Rec. 601 luma; red is the lowest byte of a pixel in memory.
                uint p = BitConverter.IsLittleEndian ? src[x] : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(src[x]);
                row[x] = (byte)(((p & 0xFF) * 77 + ((p >> 8) & 0xFF) * 150 + ((p >> 16) & 0xFF) * 29) >> 8);
            }
        }
        return full;
    }

    private static Vector256<uint> Luma(Vector256<uint> pixels)
    {
        var mask = Vector256.Create(0xFFu);
        return ((pixels & mask) * 77 + ((pixels >> 8) & mask) * 150 + ((pixels >> 16) & mask) * 29) >> 8;
    }

    // The plane inside a border of a tenth of its longer side, in the light grey of its own edges (the brightest
    // quarter of them).
    private LuminancePlane WithQuietZone(LuminancePlane plane)
    {
        int width = plane.Width, height = plane.Height, border = (Math.Max(width, height) + 9) / 10;
        var edge = new List<byte>(2 * (width + height));
        for (int x = 0; x < width; x++)
        {
            edge.Add(full[x]);
            edge.Add(full[(height - 1) * width + x]);
        }
        for (int y = 0; y < height; y++)
        {
            edge.Add(full[y * width]);
            edge.Add(full[y * width + width - 1]);
        }
        edge.Sort();
        byte ground = edge[edge.Count * 3 / 4];
        int fw = width + 2 * border, fh = height + 2 * border;
        if (framedBuffer.Length != fw * fh)
            framedBuffer = new byte[fw * fh];
        Array.Fill(framedBuffer, ground);
        for (int y = 0; y < height; y++)
            Array.Copy(full, y * width, framedBuffer, (y + border) * fw + border, width);
        return new LuminancePlane(framedBuffer, fw, fh);
    }

    // The full plane through a 3 × 3 box blur (edges clamped), into a buffer of its own.
    private LuminancePlane Soften(LuminancePlane plane)
    {
        int width = plane.Width, height = plane.Height;
        if (soft.Length != width * height)
            soft = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            int above = Math.Max(0, y - 1) * width, here = y * width, below = Math.Min(height - 1, y + 1) * width;
            for (int x = 0; x < width; x++)
            {
                int left = Math.Max(0, x - 1), right = Math.Min(width - 1, x + 1), sum = 0;
                for (int xx = left; xx <= right; xx++)
                    sum += full[above + xx] + full[here + xx] + full[below + xx];
                soft[here + x] = (byte)(sum / (3 * (right - left + 1)));
            }
        }
        return new LuminancePlane(soft, width, height);
    }

    // A region of the full plane scaled up by a whole factor, bilinear, sample centres on sample centres. Each
    // source row is interpolated across once per output row pair it serves, in 8-bit fixed point.
    private LuminancePlane Zoom(int left, int top, int regionWidth, int regionHeight, int factor)
    {
        if (factor == 2)
            return ZoomTwice(left, top, regionWidth, regionHeight);
        int zw = regionWidth * factor, zh = regionHeight * factor;
        if (zoom.Length != zw * zh)
            zoom = new byte[zw * zh];
        if (columnIndex.Length < zw)
        {
            columnIndex = new int[zw];
            columnWeight = new int[zw];
        }
        for (int x = 0; x < zw; x++)
        {
            // Source position, in 256ths, of the output sample's centre.
            int position = ((2 * x + 1) * 256 / factor - 256) / 2;
            int index = position >> 8;
            int weight = position & 0xFF;
            if (position < 0)
            {
                index = 0;
                weight = 0;
            }
            if (index >= regionWidth - 1)
            {
                index = regionWidth - 1;
                weight = 0;
            }
            columnIndex[x] = left + index;
            columnWeight[x] = weight;
        }
        var source = full.AsSpan();
        for (int y = 0; y < zh; y++)
        {
            int position = ((2 * y + 1) * 256 / factor - 256) / 2;
            int row = position >> 8, wy = position & 0xFF;
            if (position < 0)
            {
                row = 0;
                wy = 0;
            }
            if (row >= regionHeight - 1)
            {
                row = regionHeight - 1;
                wy = 0;
            }
            var upper = source.Slice((top + row) * planeWidth, planeWidth);
            var lower = wy == 0 ? upper : source.Slice((top + row + 1) * planeWidth, planeWidth);
            var target = zoom.AsSpan(y * zw, zw);
            for (int x = 0; x < zw; x++)
            {
                int i = columnIndex[x], wx = columnWeight[x];
                int next = wx == 0 ? i : i + 1;
                int a = upper[i] * (256 - wx) + upper[next] * wx;
                int b = lower[i] * (256 - wx) + lower[next] * wx;
                target[x] = (byte)((a * (256 - wy) + b * wy + (1 << 15)) >> 16);
            }
        }
        return new LuminancePlane(zoom, zw, zh);
    }

    // Zoom by two, the common case, many pixels at a time: each source row is interpolated across once (sample
    // positions (x - 0.5) / 2, in quarters of the two neighbours), then pairs of those rows are blended down.
    private LuminancePlane ZoomTwice(int left, int top, int regionWidth, int regionHeight)
    {
        int width = planeWidth, height = full.Length / planeWidth;
        int zw = regionWidth * 2, zh = regionHeight * 2;
        if (zoom.Length != zw * zh)
            zoom = new byte[zw * zh];
        int rows = Math.Min(regionHeight + 1, height - top);
        if (across.Length < rows * zw)
            across = new ushort[rows * zw];
        var three = Vector128.Create((ushort)3);
        for (int r = 0; r < rows; r++)
        {
            int source = (top + r) * width, o = r * zw;
            int x = 0;
            if (Sse2.IsSupported)
            {
                // Output 2k is s[k - 1] + 3 s[k], output 2k + 1 is 3 s[k] + s[k + 1]: eight source pixels give
                // sixteen outputs, the even and odd ones interleaved.
                var row = full.AsSpan(source, width);
                for (int k = 1; 2 * k + 16 <= zw && left + k + 16 < width; k += 8)
                {
                    x = 2 * k;
                    var a = Vector128.WidenLower(Vector128.Create(row.Slice(left + k - 1, 16)));
                    var b = Vector128.WidenLower(Vector128.Create(row.Slice(left + k, 16))) * three;
                    var c = Vector128.WidenLower(Vector128.Create(row.Slice(left + k + 1, 16)));
                    var even = a + b;
                    var odd = b + c;
                    Sse2.UnpackLow(even, odd).CopyTo(across.AsSpan(o + x));
                    Sse2.UnpackHigh(even, odd).CopyTo(across.AsSpan(o + x + 8));
                    x += 16;
                }
                // The first two outputs and what is left past the vectors, one at a time below.
                for (int first = 0; first < Math.Min(2, zw); first++)
                    across[o + first] = Across(source, left, width, first);
            }
            for (; x < zw; x++)
                across[o + x] = Across(source, left, width, x);
        }
        var rounding = Vector128.Create((ushort)8);
        for (int y = 0; y < zh; y++)
        {
            int r0 = Math.Max(0, (y - 1) >> 1), r1 = Math.Min(rows - 1, r0 + 1);
            ushort wy = (ushort)((y & 1) == 0 ? 1 : 3), wy1 = (ushort)(4 - wy);
            var a = across.AsSpan(r0 * zw, zw);
            var b = across.AsSpan(r1 * zw, zw);
            var target = zoom.AsSpan(y * zw, zw);
            int x = 0;
            for (; x + 16 <= zw; x += 16)
            {
                var low = (Vector128.Create(a.Slice(x, 8)) * wy + Vector128.Create(b.Slice(x, 8)) * wy1 + rounding) >> 4;
                var high = (Vector128.Create(a.Slice(x + 8, 8)) * wy + Vector128.Create(b.Slice(x + 8, 8)) * wy1 + rounding) >> 4;
                Vector128.Narrow(low, high).CopyTo(target.Slice(x));
            }
            for (; x < zw; x++)
                target[x] = (byte)((a[x] * wy + b[x] * wy1 + 8) >> 4);
        }
        return new LuminancePlane(zoom, zw, zh);
    }

    private ushort Across(int source, int left, int width, int x)
    {
        int sx = left + Math.Max(0, (x - 1) >> 1);
        int sx1 = Math.Min(width - 1, sx + 1);
        int wx = (x & 1) == 0 ? 1 : 3;
        return (ushort)(full[source + sx] * wx + full[source + sx1] * (4 - wx));
    }

    private static Vector128<ushort> PairSums(Vector128<byte> bytes)
    {
        var lanes = bytes.AsUInt16();
        return (lanes & Vector128.Create((ushort)0xFF)) + (lanes >> 8);
    }

    private byte[] FillHalf(int width, int height)
    {
        int hw = width / 2, hh = height / 2;
        if (half.Length != hw * hh)
            half = new byte[hw * hh];
        var two = Vector128.Create((ushort)2);
        for (int y = 0; y < hh; y++)
        {
            var upper = full.AsSpan(2 * y * width, width);
            var lower = full.AsSpan((2 * y + 1) * width, width);
            var target = half.AsSpan(y * hw, hw);
            int x = 0;
            // Sixteen source columns a step: each pair of bytes is summed across as one 16-bit lane, down by adding rows.
            for (; 2 * x + 16 <= width && x + 8 <= hw; x += 8)
            {
                var sum = PairSums(Vector128.Create(upper.Slice(2 * x, 16))) + PairSums(Vector128.Create(lower.Slice(2 * x, 16)));
                Vector128.Narrow((sum + two) >> 2, Vector128<ushort>.Zero).GetLower().CopyTo(target.Slice(x));
            }
            for (; x < hw; x++)
            {
                int sx = 2 * x;
                target[x] = (byte)((upper[sx] + upper[sx + 1] + lower[sx] + lower[sx + 1] + 2) >> 2);
            }
        }
        return half;
    }

    // A finder-pattern candidate in full-plane pixels, with its module size.
    private readonly record struct Candidate(float X, float Y, float Module);

    // Found: a code was read, with Text its text, or null when its bytes were no valid text.
    private readonly record struct Outcome(bool Found, string? Text)
    {
        public static Outcome None => default;
    }
}
