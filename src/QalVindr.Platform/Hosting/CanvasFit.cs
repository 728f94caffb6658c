using System.Numerics;

namespace QalVindr.Platform.Hosting;

/// <summary>
/// Fits a canvas of a reference size into a window with one uniform scale, centred with bars on the spare
/// sides, and converts between canvas units (y-up) and window pixels (y-down).
/// </summary>
public readonly record struct CanvasFit(Vector2 CanvasSize, float Scale, Vector2 Offset)
{
    /// <summary>
    /// The canvas for a window whose width follows it: <paramref name="referenceSize"/>'s height, and as wide as the
    /// window at the scale that height gives, never narrower than the reference. A window taller than wide keeps
    /// the reference size, fitted with bars.
    /// </summary>
    public static Vector2 WideCanvas(Vector2 referenceSize, Vector2 windowSize)
    {
        if (referenceSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0 || windowSize.X < windowSize.Y)
            return referenceSize;
        var width = windowSize.X * referenceSize.Y / windowSize.Y;
        return new Vector2(MathF.Max(referenceSize.X, width), referenceSize.Y);
    }

    public static CanvasFit Fit(Vector2 canvasSize, Vector2 windowSize)
    {
        if (canvasSize.X <= 0 || canvasSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0)
            return new CanvasFit(canvasSize, 1, Vector2.Zero);
        var scale = MathF.Min(windowSize.X / canvasSize.X, windowSize.Y / canvasSize.Y);
        var offset = (windowSize - canvasSize * scale) / 2;
        return new CanvasFit(canvasSize, scale, offset);
    }

    public Vector2 CanvasToWindow(Vector2 p) => new(Offset.X + p.X * Scale, Offset.Y + (CanvasSize.Y - p.Y) * Scale);

    public Vector2 WindowToCanvas(Vector2 p) => new((p.X - Offset.X) / Scale, CanvasSize.Y - (p.Y - Offset.Y) / Scale);

    /// <summary>The canvas-to-window transform as a matrix (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>).</summary>
    public Matrix3x2 Matrix => new(Scale, 0, 0, -Scale, Offset.X, Offset.Y + CanvasSize.Y * Scale);
}
