using SkiaSharp;

namespace QalVindr.Platform.Imaging;

/// <summary>
/// The one native JPEG decoder of the engine: libjpeg through SkiaSharp, decoding straight to whole, half, a
/// quarter or an eighth of the picture's size (the codec scales while it decodes, skipping the finer detail, which
/// costs less than decoding whole and reducing after). Pictures and camera frames both decode through it.
/// </summary>
/// <remarks>Safe to call from any thread; each call has its own codec.</remarks>
internal static class ScaledJpeg
{
    /// <summary>The scales the codec decodes at, in the order of the sizes handed to a size chooser.</summary>
    public static readonly float[] Scales = [1f, 0.5f, 0.25f, 0.125f];

    /// <summary>
    /// Decodes <paramref name="jpeg"/> into top-to-bottom RGBA in <paramref name="rgba"/> (replaced when its length
    /// does not fit) at the size <paramref name="chooseSize"/> picks from the sizes of <see cref="Scales"/>.
    /// </summary>
    /// <param name="maxPixels">The largest stated size decoded at all; a larger picture gives <see cref="SKCodecResult.InvalidInput"/>.</param>
    /// <param name="alpha">How the decoded pixels are stored; a JPEG is opaque either way.</param>
    /// <returns>The codec's result: <see cref="SKCodecResult.IncompleteInput"/> still gives the rows there were.</returns>
    public static unsafe SKCodecResult Decode(
        ReadOnlySpan<byte> jpeg, long maxPixels, Func<SKSizeI[], int> chooseSize, SKAlphaType alpha,
        ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        fixed (byte* data = jpeg)
        {
            using var skData = SKData.Create((IntPtr)data, jpeg.Length);
            using var codec = SKCodec.Create(skData);
            if (codec is null)
                return SKCodecResult.InvalidInput;
            var whole = codec.Info.Size;
            if (whole.Width <= 0 || whole.Height <= 0 || (long)whole.Width * whole.Height > maxPixels)
                return SKCodecResult.InvalidInput;
            var sizes = Array.ConvertAll(Scales, s => s == 1f ? whole : codec.GetScaledDimensions(s));
            var size = sizes[chooseSize(sizes)];
            if (size.Width <= 0 || size.Height <= 0)
                return SKCodecResult.InvalidInput;
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, alpha);
            int length = size.Width * size.Height * 4;
            if (rgba.Length != length)
                rgba = new byte[length];
            SKCodecResult result;
            fixed (byte* pixels = rgba)
                result = codec.GetPixels(info, (IntPtr)pixels);
            if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput)
                (width, height) = (size.Width, size.Height);
            return result;
        }
    }
}
