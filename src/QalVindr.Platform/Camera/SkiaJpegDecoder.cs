using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using SkiaSharp;

namespace QalVindr.Platform.Camera;

/// <summary>
/// Decodes webcam JPEG frames with the engine's native JPEG decoder (libjpeg-turbo through SkiaSharp, the one pictures
/// use too), about twice as fast as the managed decoder. A frame larger than 1280 × 720 is decoded straight to half or a quarter of its size (the codec scales
/// while it decodes, which costs less than decoding it whole), since the preview and the scanner need no more; so is
/// a 1280 × 720 frame while whole ones would take more than a quarter of a core (<see cref="DecodeBudget"/>).
/// </summary>
/// <remarks>One capture thread at a time, like the frame decoder that calls it.</remarks>
public sealed class SkiaJpegDecoder : IJpegDecoder
{
    private const long MaxPixels = 16_000_000;

    private readonly DecodeBudget budget = new();
    private readonly bool withinBudget;

    /// <param name="log">Hears when frames start and stop being halved to keep within the budget.</param>
    /// <param name="withinBudget">False decodes 1280 × 720 frames whole however long that takes (for comparisons).</param>
    public SkiaJpegDecoder(Logger? log = null, bool withinBudget = true)
    {
        this.withinBudget = withinBudget;
        if (log != null)
            budget.Changed += (halved, share) => log.Info(halved
                ? $"Webcam: whole frames take {share:P0} of a core; frames are decoded at half size."
                : $"Webcam: whole frames would take {share / 0.4:P0} of a core; frames are decoded whole again.");
    }

    /// <summary>Whether frames of 1280 × 720 are decoded at half size now, to stay within the budget.</summary>
    public DecodeBudget Budget => budget;

    /// <summary>
    /// The native decoder when its library loads on this machine, otherwise the managed one (with a line in the log).
    /// </summary>
    public static IJpegDecoder CreateOrManaged(Logger log)
    {
        try
        {
            var decoder = new SkiaJpegDecoder(log);
            using var probe = SKImage.FromPixelCopy(new SKImageInfo(8, 8, SKColorType.Rgba8888, SKAlphaType.Opaque), new byte[8 * 8 * 4]);
            using var encoded = probe.Encode(SKEncodedImageFormat.Jpeg, 80);
            byte[] pixels = [];
            if (encoded != null && decoder.TryDecode(encoded.AsSpan(), ref pixels, out _, out _))
            {
                log.Info("Webcam: JPEG frames are decoded by the native decoder.");
                return decoder;
            }
            log.Warning("Webcam: the native JPEG decoder could not decode a test picture; frames are decoded by the managed one.");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            log.Warning("Webcam: the native JPEG decoder is not available (" + e.Message + "); frames are decoded by the managed one.");
        }
        return new StbJpegDecoder();
    }

    public bool TryDecode(ReadOnlySpan<byte> jpeg, ref byte[] rgba, out int width, out int height)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool halved = withinBudget && budget.Halved;
        var result = ScaledJpeg.Decode(jpeg, MaxPixels, sizes => ScaledSize(sizes, halved), SKAlphaType.Opaque, ref rgba, out width, out height);
        // An incomplete frame still gives the rows it had; the rest is left as it was.
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            return false;
        budget.Note(started / (double)System.Diagnostics.Stopwatch.Frequency, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        return true;
    }

    // The largest of whole, half, quarter or eighth size that is no larger than the target area; one step smaller
    // while the budget asks for it, unless that would fall below the smallest area worth scanning.
    private static int ScaledSize(SKSizeI[] sizes, bool halved)
    {
        int chosen = Array.FindIndex(sizes, s => Area(s) <= CameraFormatChooser.TargetArea);
        if (chosen < 0)
            chosen = sizes.Length - 1;
        if (halved && chosen + 1 < sizes.Length && Area(sizes[chosen + 1]) >= DecodeBudget.SmallestArea)
            chosen++;
        return chosen;
    }

    private static long Area(SKSizeI size) => (long)size.Width * size.Height;
}
