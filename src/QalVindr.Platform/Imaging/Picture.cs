namespace QalVindr.Platform.Imaging;

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, rows from top to bottom. A backend keeps its texture in
/// <see cref="BackendHandle"/> and uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(pixels));
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, <see cref="Width"/> × <see cref="Height"/> × 4, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Changes whenever the pixels or the size change.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's texture for this picture; owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Tells the backend that <see cref="Pixels"/> were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces size and pixels at once (a camera frame of a new size, for example).</summary>
    public void Replace(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }
}
