using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A grid that bends with the code: for a code on creased or curved paper, whose modules drift off any one
/// perspective grid by half a module or more. The reader's grid (from the finder and alignment patterns) is the
/// start; on a mesh of nodes every few modules the grid is shifted, node by node outwards from the top-left finder
/// pattern, to where the modules around the node are sampled most cleanly (the corners of each module agreeing in
/// colour), and every module is then read through the shifts, blended between nodes.
/// </summary>
/// <remarks>Each node tries a few dozen shifts over a patch of modules, for the reader's size of the grid and the one the
/// finders' spacing gives, with a small reach and then a larger one: a few milliseconds a try on a small code.
/// Meant for still pictures, after the other passes.</remarks>
internal sealed class WarpedGrid : Detector
{
    // Modules between mesh nodes, and how far around a node the patch that places it reaches.
    private const int NodeSpacing = 3;
    private const int PatchReach = 3;

    // A node is moved from the shift its neighbours suggest by up to so many modules, in steps of Step: little
    // first, which keeps the grid smooth, then more, for sharper creases.
    private static readonly float[] Reaches = [0.3f, 0.5f];
    private const float Step = 0.15f;

    // Where a module's corners are sampled, in modules from its centre.
    private const float CornerOffset = 0.3f;

    private FinderPatternInfo? finders;
    private DetectorResult? detected;

    private WarpedGrid(BitMatrix image)
        : base(image)
    {
    }

    /// <summary>The decoded data of a code in <paramref name="image"/> read through a bent grid, or null.</summary>
    public static DecoderResult? Find(BitMatrix image, IDictionary<DecodeHintType, object> hints)
    {
        var search = new WarpedGrid(image);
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

    protected override DetectorResult processFinderPatternInfo(FinderPatternInfo info)
    {
        finders = info;
        detected = base.processFinderPatternInfo(info);
        return detected;
    }

    private DecoderResult? Search(FinderPatternInfo info, IDictionary<DecodeHintType, object> hints)
    {
        ResultPoint topLeft = info.TopLeft, topRight = info.TopRight, bottomLeft = info.BottomLeft;
        float module = calculateModuleSize(topLeft, topRight, bottomLeft);
        if (module < 1.5f)
            return null;
        float across = (ResultPoint.distance(topLeft, topRight) + ResultPoint.distance(topLeft, bottomLeft)) / (2 * module) + 7;
        int guessed = (int)MathF.Round((across - 1) / 4) * 4 + 1;
        int readerDimension = detected?.Bits?.Width ?? guessed;
        // The reader's alignment pattern, when it found one and its grid has the size tried.
        ResultPoint? alignment = detected?.Points is { Length: >= 4 } points ? points[3] : null;
        var decoder = new Decoder();
        var transforms = new List<(PerspectiveTransform, int)>();
        foreach (int dimension in new[] { readerDimension, guessed }.Distinct())
        {
            if (dimension < 21 || dimension > 177)
                continue;
            float far = dimension - 3.5f;
            PerspectiveTransform transform;
            if (alignment is not null && dimension == readerDimension)
            {
                float inner = dimension - 6.5f;
                transform = PerspectiveTransform.quadrilateralToQuadrilateral(
                    3.5f, 3.5f, far, 3.5f, inner, inner, 3.5f, far,
                    topLeft.X, topLeft.Y, topRight.X, topRight.Y, alignment.X, alignment.Y, bottomLeft.X, bottomLeft.Y);
            }
            else
            {
                float cornerX = topRight.X - topLeft.X + bottomLeft.X, cornerY = topRight.Y - topLeft.Y + bottomLeft.Y;
                transform = PerspectiveTransform.quadrilateralToQuadrilateral(
                    3.5f, 3.5f, far, 3.5f, far, far, 3.5f, far,
                    topLeft.X, topLeft.Y, topRight.X, topRight.Y, cornerX, cornerY, bottomLeft.X, bottomLeft.Y);
            }
            transforms.Add((transform, dimension));
        }
        foreach (float reach in Reaches)
        {
            foreach (var (transform, dimension) in transforms)
            {
                if (Sample(transform, dimension, reach) is { } bits && CornerSearch.TryDecode(decoder, bits, hints) is { RawBytes: not null } result)
                    return result;
            }
        }
        return null;
    }

    // The grid of dimension × dimension modules read through the transform and the shifts of the mesh.
    private BitMatrix? Sample(PerspectiveTransform transform, int dimension, float reach)
    {
        int nodes = (dimension + NodeSpacing - 1) / NodeSpacing + 1;
        var shiftX = new float[nodes, nodes];
        var shiftY = new float[nodes, nodes];
        var placed = new bool[nodes, nodes];
        // Outwards from the top-left finder, where the reader's grid is surest: by rings of growing distance.
        for (int ring = 0; ring < 2 * nodes; ring++)
        {
            for (int i = 0; i <= ring; i++)
            {
                int j = ring - i;
                if (i >= nodes || j >= nodes)
                    continue;
                var (priorX, priorY) = Prior(shiftX, shiftY, placed, i, j);
                var (x, y) = PlaceNode(transform, dimension, i * NodeSpacing, j * NodeSpacing, priorX, priorY, reach);
                shiftX[i, j] = x;
                shiftY[i, j] = y;
                placed[i, j] = true;
            }
        }
        var bits = new BitMatrix(dimension);
        var point = new float[2];
        for (int v = 0; v < dimension; v++)
        {
            for (int u = 0; u < dimension; u++)
            {
                var (sx, sy) = ShiftAt(shiftX, shiftY, nodes, u + 0.5f, v + 0.5f);
                point[0] = u + 0.5f;
                point[1] = v + 0.5f;
                transform.transformPoints(point);
                int x = (int)(point[0] + sx), y = (int)(point[1] + sy);
                if (x < 0 || y < 0 || x >= Image.Width || y >= Image.Height)
                    return null;
                if (Image[x, y])
                    bits[u, v] = true;
            }
        }
        return bits;
    }

    // The shift suggested by the nodes placed already next to (i, j): their mean.
    private static (float X, float Y) Prior(float[,] shiftX, float[,] shiftY, bool[,] placed, int i, int j)
    {
        float x = 0, y = 0;
        int count = 0;
        int nodes = placed.GetLength(0);
        for (int di = -1; di <= 1; di++)
        {
            for (int dj = -1; dj <= 1; dj++)
            {
                int a = i + di, b = j + dj;
                if (a < 0 || b < 0 || a >= nodes || b >= nodes || !placed[a, b])
                    continue;
                x += shiftX[a, b];
                y += shiftY[a, b];
                count++;
            }
        }
        return count == 0 ? (0, 0) : (x / count, y / count);
    }

    // The shift, in pixels, about the prior under which the modules around node (u, v) read most cleanly.
    private (float X, float Y) PlaceNode(PerspectiveTransform transform, int dimension, int u, int v, float priorX, float priorY, float reach)
    {
        // The module's axes in the picture near the node.
        var p = new float[] { u, v, u + 1, v, u, v + 1 };
        transform.transformPoints(p);
        float ax = p[2] - p[0], ay = p[3] - p[1], bx = p[4] - p[0], by = p[5] - p[1];
        int u0 = Math.Max(0, u - PatchReach), u1 = Math.Min(dimension - 1, u + PatchReach);
        int v0 = Math.Max(0, v - PatchReach), v1 = Math.Min(dimension - 1, v + PatchReach);
        int count = (u1 - u0 + 1) * (v1 - v0 + 1);
        if (count <= 0)
            return (priorX, priorY);
        var centres = new float[2 * count];
        int k = 0;
        for (int mv = v0; mv <= v1; mv++)
        {
            for (int mu = u0; mu <= u1; mu++)
            {
                centres[k++] = mu + 0.5f;
                centres[k++] = mv + 0.5f;
            }
        }
        transform.transformPoints(centres);
        float bestX = priorX, bestY = priorY, best = float.MinValue;
        for (float du = -reach; du <= reach + 1e-3f; du += Step)
        {
            for (float dv = -reach; dv <= reach + 1e-3f; dv += Step)
            {
                float ox = priorX + du * ax + dv * bx, oy = priorY + du * ay + dv * by;
                int clean = 0;
                for (int c = 0; c < centres.Length; c += 2)
                {
                    float cx = centres[c] + ox, cy = centres[c + 1] + oy;
                    if (Agrees(cx, cy, CornerOffset * ax, CornerOffset * ay, CornerOffset * bx, CornerOffset * by))
                        clean++;
                }
                // Of equally clean shifts, the one nearest the prior.
                float score = clean - 0.01f * (du * du + dv * dv);
                if (score > best)
                {
                    best = score;
                    bestX = ox;
                    bestY = oy;
                }
            }
        }
        return (bestX, bestY);
    }

    // Whether the four corners of a module centred at (x, y) have one colour.
    private bool Agrees(float x, float y, float ax, float ay, float bx, float by)
    {
        int first = Bit(x - ax - bx, y - ay - by);
        if (first < 0)
            return false;
        return Bit(x + ax - bx, y + ay - by) == first && Bit(x - ax + bx, y - ay + by) == first && Bit(x + ax + bx, y + ay + by) == first;
    }

    private int Bit(float x, float y)
    {
        int ix = (int)x, iy = (int)y;
        if (x < 0 || y < 0 || ix >= Image.Width || iy >= Image.Height)
            return -1;
        return Image[ix, iy] ? 1 : 0;
    }

    // The shift at module position (u, v), blended between the four nodes around it.
    private static (float X, float Y) ShiftAt(float[,] shiftX, float[,] shiftY, int nodes, float u, float v)
    {
        float fu = Math.Clamp(u / NodeSpacing, 0, nodes - 1), fv = Math.Clamp(v / NodeSpacing, 0, nodes - 1);
        int i = Math.Min((int)fu, nodes - 2), j = Math.Min((int)fv, nodes - 2);
        float wu = fu - i, wv = fv - j;
        float x = (shiftX[i, j] * (1 - wu) + shiftX[i + 1, j] * wu) * (1 - wv) + (shiftX[i, j + 1] * (1 - wu) + shiftX[i + 1, j + 1] * wu) * wv;
        float y = (shiftY[i, j] * (1 - wu) + shiftY[i + 1, j] * wu) * (1 - wv) + (shiftY[i, j + 1] * (1 - wu) + shiftY[i + 1, j + 1] * wu) * wv;
        return (x, y);
    }
}
