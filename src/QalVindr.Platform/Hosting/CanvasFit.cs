using System.Numerics;

namespace QalVindr.Platform.Hosting;

/// <summary>
/// Fits a canvas into a window with one uniform scale (centred with bars on the spare sides when the shapes
/// differ, see <see cref="Follow"/> for a canvas that never needs them), and converts between canvas units (y-up) and window pixels (y-down).
/// </summary>
public readonly record struct CanvasFit(Vector2 CanvasSize, float Scale, Vector2 Offset)
{
    /// <summary>
    /// The fit of a canvas that takes the window's own size, so one canvas unit is one window unit (a logical
    /// pixel) and a larger window shows more rather than larger. A window smaller than <paramref name="minimum"/>
    /// along either side gets a canvas of the window's shape scaled down until it is at least that large, so
    /// nothing is ever cut or barred.
    /// </summary>
    public static CanvasFit Follow(Vector2 windowSize, Vector2 minimum)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0)
            return new CanvasFit(minimum, 1, Vector2.Zero);
        var scale = MathF.Min(1, MathF.Min(windowSize.X / minimum.X, windowSize.Y / minimum.Y));
        return new CanvasFit(windowSize / scale, scale, Vector2.Zero);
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
