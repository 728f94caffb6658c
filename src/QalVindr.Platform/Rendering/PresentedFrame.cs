using System.Numerics;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Rendering;

/// <summary>
/// What the last presented frame drew, kept so that a host can tell whether a new frame's draw list would put
/// anything different on the screen, and skip drawing it when it would not.
/// </summary>
/// <remarks>
/// Pictures are compared by identity and <see cref="Picture.Version"/> (a camera frame changes a picture in
/// place), texts by their characters, point lists by their points (a list may be changed in place too).
/// </remarks>
public sealed class PresentedFrame
{
    private DrawCommand[] commands = [];
    private int[] pictureVersions = [];
    private int count;
    private bool kept;

    /// <summary>True when <paramref name="list"/> draws exactly what the kept frame drew.</summary>
    public bool Matches(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!kept || list.Count != count)
            return false;
        var next = list.Commands;
        for (int i = 0; i < count; i++)
            if (!Same(commands[i], pictureVersions[i], next[i]))
                return false;
        return true;
    }

    /// <summary>Keeps <paramref name="list"/> as the presented frame.</summary>
    public void Keep(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        count = list.Count;
        if (commands.Length < count)
        {
            commands = new DrawCommand[list.Count];
            pictureVersions = new int[list.Count];
        }
        var source = list.Commands;
        for (int i = 0; i < count; i++)
        {
            commands[i] = source[i];
            if (source[i].Points is { } points)
                commands[i].Points = (Vector2[])points.Clone();
            pictureVersions[i] = source[i].Picture?.Version ?? 0;
        }
        kept = true;
    }

    /// <summary>Forgets the kept frame, so the next one is drawn whatever it holds.</summary>
    public void Forget() => kept = false;

    private static bool Same(in DrawCommand kept, int keptPictureVersion, in DrawCommand next) =>
        kept.Kind == next.Kind
        && kept.Transform == next.Transform
        && kept.Min == next.Min
        && kept.Size == next.Size
        && kept.Color == next.Color
        && kept.CornerRadius == next.CornerRadius
        && kept.Thickness == next.Thickness
        && ReferenceEquals(kept.Picture, next.Picture)
        && (next.Picture == null || next.Picture.Version == keptPictureVersion)
        && kept.Uv == next.Uv
        && kept.FontSize == next.FontSize
        && kept.FontStyle == next.FontStyle
        && SameText(kept, next)
        && SamePoints(kept.Points, next.Points);

    private static bool SameText(in DrawCommand kept, in DrawCommand next)
    {
        if (kept.TextLength != next.TextLength)
            return false;
        if (ReferenceEquals(kept.Text, next.Text) && kept.TextStart == next.TextStart)
            return true;
        if (kept.Text == null || next.Text == null)
            return kept.Text == next.Text;
        return Run(kept).SequenceEqual(Run(next));
    }

    private static ReadOnlySpan<char> Run(in DrawCommand c)
    {
        int start = Math.Clamp(c.TextStart, 0, c.Text!.Length);
        return c.Text.AsSpan(start, Math.Clamp(c.TextLength, 0, c.Text.Length - start));
    }

    private static bool SamePoints(Vector2[]? kept, Vector2[]? next) =>
        kept == null || next == null ? kept == next : kept.AsSpan().SequenceEqual(next);
}
