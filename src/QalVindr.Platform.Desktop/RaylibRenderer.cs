using System.Numerics;
using System.Text;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Rendering;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Executes a frame's draw list with Raylib. Commands arrive in canvas space (y-up) and are mapped to the window
/// through <see cref="Fit"/>; shapes and pictures are drawn under an rlgl matrix so rotation and scale come for
/// free, text is placed in window pixels so glyphs stay sharp.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontCache fonts;

    public RaylibRenderer(Logger log) => fonts = new FontCache(log);
    private readonly TextureCache textures = new();
    private readonly Stack<Rectangle> clips = new();

    // The scissor rectangle in force, null for none. A clip change is applied only when something is drawn under
    // it, and only when it differs from this: each change flushes Raylib's draw batch.
    private Rectangle? appliedClip;

    /// <summary>How the canvas sits in the window this frame.</summary>
    public CanvasFit Fit { get; set; }

    /// <summary>Physical pixels per window unit (above 1 on high-density displays).</summary>
    public float DpiScale { get; set; } = 1;

    // ---- Frame ----

    public void Render(DrawList drawList)
    {
        // The last frame's draws went out with its end, so atlases it no longer needs can go now.
        fonts.EndFrame();
        // The canvas flip mirrors geometry; with culling on, mirrored triangles would vanish.
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        appliedClip = null;
        var toWindow = Fit.Matrix;
        foreach (ref readonly var c in drawList.Commands)
        {
            var m = c.Transform * toWindow;
            if (c.Kind is not (DrawCommandKind.PushClip or DrawCommandKind.PopClip))
                ApplyClip();
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    DrawRect(c, m);
                    break;
                case DrawCommandKind.RectOutline:
                    DrawOutline(c, m);
                    break;
                case DrawCommandKind.Picture:
                    DrawPicture(c, m);
                    break;
                case DrawCommandKind.Text:
                    DrawText(c, m);
                    break;
                case DrawCommandKind.Polygon:
                    DrawPolygon(c, m);
                    break;
                case DrawCommandKind.Lines:
                    DrawLines(c, m);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(c, m);
                    break;
                case DrawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
        if (appliedClip != null)
            Raylib.EndScissorMode();
        appliedClip = null;
        clips.Clear();
    }

    /// <summary>Releases textures of pictures that no longer exist.</summary>
    public void Sweep() => textures.Sweep();

    // ---- Geometry ----

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static float AxisScale(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    /// <summary>
    /// Draws inside a space whose y axis points down (Raylib's), where the local rect (min, size) has its top-left
    /// corner at (min.X, -(min.Y + size.Y)). The two y flips cancel, so pictures and text are upright.
    /// </summary>
    private static void BeginLocal(in Matrix3x2 m)
    {
        var full = new Matrix4x4(Matrix3x2.CreateScale(1, -1) * m);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&full.M11);
    }

    private static Rectangle LocalDown(Vector2 min, Vector2 size) => new(min.X, -(min.Y + size.Y), size.X, size.Y);

    // ---- Commands ----

    private static void DrawRect(in DrawCommand c, in Matrix3x2 m)
    {
        if (c.Size.X <= 0 || c.Size.Y <= 0)
            return;
        BeginLocal(m);
        var rect = LocalDown(c.Min, c.Size);
        var radius = MathF.Min(c.CornerRadius, MathF.Min(c.Size.X, c.Size.Y) / 2);
        if (radius > 0)
            Raylib.DrawRectangleRounded(rect, 2 * radius / MathF.Min(c.Size.X, c.Size.Y), Segments(radius * AxisScale(m)), ToColor(c.Color));
        else
            Raylib.DrawRectangleRec(rect, ToColor(c.Color));
        Rlgl.PopMatrix();
    }

    private static void DrawOutline(in DrawCommand c, in Matrix3x2 m)
    {
        var t = MathF.Min(c.Thickness, MathF.Min(c.Size.X, c.Size.Y) / 2);
        if (t <= 0)
            return;
        BeginLocal(m);
        var rect = LocalDown(c.Min, c.Size);
        var radius = MathF.Min(c.CornerRadius, MathF.Min(c.Size.X, c.Size.Y) / 2);
        if (radius > 0)
        {
            // Raylib draws a rounded outline outside its rect; inset it so the line stays inside like the square one.
            var inner = new Rectangle(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
            var innerRadius = MathF.Max(0, radius - t);
            var shorter = MathF.Max(1e-3f, MathF.Min(inner.Width, inner.Height));
            Raylib.DrawRectangleRoundedLinesEx(inner, MathF.Min(1, 2 * innerRadius / shorter), Segments(radius * AxisScale(m)), t, ToColor(c.Color));
        }
        else
        {
            Raylib.DrawRectangleLinesEx(rect, t, ToColor(c.Color));
        }
        Rlgl.PopMatrix();
    }

    private static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels / 2), 4, 24);

    private void DrawPicture(in DrawCommand c, in Matrix3x2 m)
    {
        if (c.Picture == null || c.Size.X <= 0 || c.Size.Y <= 0)
            return;
        var texture = textures.Get(c.Picture);
        var source = new Rectangle(
            c.Uv.X * texture.Width, c.Uv.Y * texture.Height,
            (c.Uv.Z - c.Uv.X) * texture.Width, (c.Uv.W - c.Uv.Y) * texture.Height);
        BeginLocal(m);
        Raylib.DrawTexturePro(texture, source, LocalDown(c.Min, c.Size), Vector2.Zero, 0, ToColor(c.Color));
        Rlgl.PopMatrix();
    }

    private void DrawText(in DrawCommand c, in Matrix3x2 m)
    {
        if (c.Text == null || c.TextLength <= 0 || c.FontSize <= 0)
            return;
        var face = fonts.Face(c.FontStyle);
        if (face == null)
            return;
        var scale = AxisScale(m);
        var font = fonts.Get(face, c.FontSize * scale * DpiScale);
        var color = ToColor(c.Color);
        var run = c.Text.AsSpan(c.TextStart, Math.Min(c.TextLength, c.Text.Length - c.TextStart));
        bool upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0;
        float pen = c.Min.X;
        if (upright)
        {
            // Window space: each glyph's line top snapped to whole pixels keeps the bitmap unblurred.
            var size = c.FontSize * scale * face.PixelHeightPerEm;
            var ascent = face.AscentPerEm * c.FontSize * scale;
            foreach (var rune in run.EnumerateRunes())
            {
                if (!Rune.IsWhiteSpace(rune))
                {
                    var baseline = Vector2.Transform(new Vector2(pen, c.Min.Y), m);
                    var top = new Vector2(MathF.Round(baseline.X), MathF.Round(baseline.Y - ascent));
                    Raylib.DrawTextCodepoint(font, rune.Value, top, size, color);
                }
                pen += face.Advance(rune.Value, c.FontSize);
            }
            return;
        }
        BeginLocal(m);
        var localSize = c.FontSize * face.PixelHeightPerEm;
        var lineTop = -c.Min.Y - face.AscentPerEm * c.FontSize;
        foreach (var rune in run.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune))
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(pen, lineTop), localSize, color);
            pen += face.Advance(rune.Value, c.FontSize);
        }
        Rlgl.PopMatrix();
    }

    private static void DrawPolygon(in DrawCommand c, in Matrix3x2 m)
    {
        var p = c.Points;
        if (p == null || p.Length < 3)
            return;
        var color = ToColor(c.Color);
        var first = Vector2.Transform(p[0], m);
        var previous = Vector2.Transform(p[1], m);
        for (int i = 2; i < p.Length; i++)
        {
            var next = Vector2.Transform(p[i], m);
            Raylib.DrawTriangle(first, previous, next, color);
            previous = next;
        }
    }

    private static void DrawLines(in DrawCommand c, in Matrix3x2 m)
    {
        var p = c.Points;
        if (p == null || p.Length < 2)
            return;
        var color = ToColor(c.Color);
        var thickness = MathF.Max(1, c.Thickness * AxisScale(m));
        var previous = Vector2.Transform(p[0], m);
        // Round caps and joints: no notches between thick segments, soft ends like a pen stroke.
        var round = thickness > 2;
        if (round)
            Raylib.DrawCircleV(previous, thickness / 2, color);
        for (int i = 1; i < p.Length; i++)
        {
            var next = Vector2.Transform(p[i], m);
            Raylib.DrawLineEx(previous, next, thickness, color);
            if (round)
                Raylib.DrawCircleV(next, thickness / 2, color);
            previous = next;
        }
    }

    // ---- Clipping ----

    private void PushClip(in DrawCommand c, in Matrix3x2 m)
    {
        Span<Vector2> corners =
        [
            Vector2.Transform(c.Min, m),
            Vector2.Transform(c.Min + new Vector2(c.Size.X, 0), m),
            Vector2.Transform(c.Min + c.Size, m),
            Vector2.Transform(c.Min + new Vector2(0, c.Size.Y), m),
        ];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in corners)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        if (clips.TryPeek(out var outer))
        {
            x0 = MathF.Max(x0, outer.X);
            y0 = MathF.Max(y0, outer.Y);
            x1 = MathF.Min(x1, outer.X + outer.Width);
            y1 = MathF.Min(y1, outer.Y + outer.Height);
        }
        var clip = new Rectangle(MathF.Floor(x0), MathF.Floor(y0), MathF.Max(0, MathF.Ceiling(x1) - MathF.Floor(x0)), MathF.Max(0, MathF.Ceiling(y1) - MathF.Floor(y0)));
        clips.Push(clip);
    }

    private void PopClip() => clips.TryPop(out _);

    private void ApplyClip()
    {
        Rectangle? wanted = clips.TryPeek(out var top) ? top : null;
        if (SameClip(wanted, appliedClip))
            return;
        appliedClip = wanted;
        if (wanted is { } r)
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        else
            Raylib.EndScissorMode();
    }

    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is { } x && b is { } y
            ? x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height
            : a.HasValue == b.HasValue;

    // ---- Clean-up ----

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
