using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A second try at the grid of a code whose three finder patterns were found but whose sampled grid did not
/// decode. The reader places the fourth corner as if the code were a parallelogram, which a tilted photo of a
/// code without an alignment pattern (version 1) or with a missed one is not. Here the fourth corner is moved
/// about that guess, nearest first, and each grid is sampled and decoded, for the guessed size and its neighbours.
/// </summary>
/// <remarks>Each try is a sampling of the grid and a format check, so a few hundred tries cost a few milliseconds;
/// meant for still pictures, after the other passes.</remarks>
internal sealed class CornerSearch : Detector
{
    // How far the corner is moved, in modules, and the step.
    private const float Reach = 4f;
    private const float Step = 0.5f;

    private FinderPatternInfo? finders;

    private CornerSearch(BitMatrix image)
        : base(image)
    {
    }

    /// <summary>The decoded data of a code in <paramref name="image"/> found this way, or null.</summary>
    public static DecoderResult? Find(BitMatrix image, IDictionary<DecodeHintType, object> hints)
    {
        var search = new CornerSearch(image);
        try
        {
            search.detect(hints);
        }
        catch (Exception e) when (GridFailure.IsNoCode(e))
        {
            // The reader's own grid failed; the finder patterns may still have been found.
        }
        return search.finders is { } info ? search.Search(info, hints) : null;
    }

    /// <summary>
    /// The decoded data of a code whose three finder patterns the reader found among its candidates but would not
    /// take as one code, because under strong perspective their sizes differ too much: every three of the
    /// candidates whose sizes are within a factor of three of each other, the largest first, is put in order
    /// (the top-left one faces the longest side) and its grid searched as above. Null when none decodes.
    /// </summary>
    public static DecoderResult? FindAmongCandidates(BitMatrix image, IDictionary<DecodeHintType, object> hints)
    {
        var found = new List<FinderPattern>();
        var collecting = new Dictionary<DecodeHintType, object>(hints)
        {
            [DecodeHintType.NEED_RESULT_POINT_CALLBACK] = new ResultPointCallback(point =>
            {
                if (point is FinderPattern finder && found.Count < MaxCandidates)
                    found.Add(finder);
            }),
        };
        try
        {
            if (new Detector(image).detect(collecting) is not null)
                return null;
        }
        catch (Exception e) when (GridFailure.IsNoCode(e))
        {
            // The candidates were collected all the same.
        }
        found.Sort((a, b) => b.EstimatedModuleSize.CompareTo(a.EstimatedModuleSize));
        var search = new CornerSearch(image);
        for (int i = 0; i < found.Count; i++)
        {
            for (int j = i + 1; j < found.Count; j++)
            {
                for (int k = j + 1; k < found.Count; k++)
                {
                    FinderPattern a = found[i], b = found[j], c = found[k];
                    if (a.EstimatedModuleSize > 3 * c.EstimatedModuleSize || Close(a, b) || Close(a, c) || Close(b, c))
                        continue;
                    var ordered = new ResultPoint[] { a, b, c };
                    ResultPoint.orderBestPatterns(ordered);
                    var info = new FinderPatternInfo([(FinderPattern)ordered[0], (FinderPattern)ordered[1], (FinderPattern)ordered[2]]);
                    if (search.Search(info, hints) is { } result)
                        return result;
                }
            }
        }
        return null;
    }

    // Candidates looked at, at most: the reader reports a few per finder pattern and some from the data.
    private const int MaxCandidates = 8;

    // Two candidates less than seven of their modules apart are one pattern, or parts of one.
    private static bool Close(FinderPattern a, FinderPattern b) =>
        ResultPoint.distance(a, b) < 7 * Math.Max(a.EstimatedModuleSize, b.EstimatedModuleSize);

    protected override DetectorResult processFinderPatternInfo(FinderPatternInfo info)
    {
        finders = info;
        return base.processFinderPatternInfo(info);
    }

    /// <summary>The reader's decoder, which throws on some grids of no code (a version it cannot read among them).</summary>
    internal static DecoderResult? TryDecode(Decoder decoder, BitMatrix bits, IDictionary<DecodeHintType, object> hints)
    {
        try
        {
            return decoder.decode(bits, hints);
        }
        catch (Exception e) when (GridFailure.IsNoCode(e))
        {
            return null;
        }
    }

    private DecoderResult? Search(FinderPatternInfo info, IDictionary<DecodeHintType, object> hints)
    {
        ResultPoint topLeft = info.TopLeft, topRight = info.TopRight, bottomLeft = info.BottomLeft;
        float module = calculateModuleSize(topLeft, topRight, bottomLeft);
        if (module < 1f)
            return null;
        // Side in modules: the finder centres are seven modules less apart; sides are 4k + 1, the nearest one.
        float across = (ResultPoint.distance(topLeft, topRight) + ResultPoint.distance(topLeft, bottomLeft)) / (2 * module) + 7;
        int guessed = (int)MathF.Round((across - 1) / 4) * 4 + 1;
        var offsets = new List<(float X, float Y)>();
        for (float dx = -Reach; dx <= Reach; dx += Step)
        {
            for (float dy = -Reach; dy <= Reach; dy += Step)
                offsets.Add((dx, dy));
        }
        offsets.Sort((a, b) => (a.X * a.X + a.Y * a.Y).CompareTo(b.X * b.X + b.Y * b.Y));
        var decoder = new Decoder();
        foreach (int dimension in new[] { guessed, guessed + 4, guessed - 4 })
        {
            if (dimension < 21 || dimension > 177)
                continue;
            float far = dimension - 3.5f;
            float cornerX = topRight.X - topLeft.X + bottomLeft.X, cornerY = topRight.Y - topLeft.Y + bottomLeft.Y;
            foreach (var (dx, dy) in offsets)
            {
                float x = cornerX + dx * module, y = cornerY + dy * module;
                var transform = PerspectiveTransform.quadrilateralToQuadrilateral(
                    3.5f, 3.5f, far, 3.5f, far, far, 3.5f, far,
                    topLeft.X, topLeft.Y, topRight.X, topRight.Y, x, y, bottomLeft.X, bottomLeft.Y);
                BitMatrix? bits;
                try
                {
                    bits = GridSampler.Instance.sampleGrid(Image, dimension, dimension, transform);
                }
                catch (ReaderException)
                {
                    continue;
                }
                if (bits is not null && TryDecode(decoder, bits, hints) is { RawBytes: not null } result)
                    return result;
            }
        }
        return null;
    }
}
