using ZXing;

namespace QalVindr.Platform.Qr;

/// <summary>
/// A grey plane handed to the reader as is: one byte a pixel, rows top to bottom. It wraps a buffer that its
/// owner reuses between decodes, so it copies nothing.
/// </summary>
internal sealed class LuminancePlane : LuminanceSource
{
    private readonly byte[] luminance;

    public LuminancePlane(byte[] luminance, int width, int height)
        : base(width, height)
    {
        if (luminance.Length != width * height)
            throw new ArgumentException("The plane does not match the size.", nameof(luminance));
        this.luminance = luminance;
    }

    public override byte[] Matrix => luminance;

    public override byte[] getRow(int y, byte[] row)
    {
        if (row is null || row.Length < Width)
            row = new byte[Width];
        Array.Copy(luminance, y * Width, row, 0, Width);
        return row;
    }
}
