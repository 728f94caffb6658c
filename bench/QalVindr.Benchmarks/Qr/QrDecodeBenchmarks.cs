/*
 * Compares two ways of reading the same picture. For each name in Frames, BenchmarkDotNet sets
 * Frame and runs Setup, which makes the picture and both decoders before Plain and Strategy are
 * timed. Both return the text, or null when no code is found.
 */
using BenchmarkDotNet.Attributes;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using ZXing;

namespace QalVindr.Benchmarks.Qr;

/// <summary>
/// Time to decode one 720 × 720 camera block: the reader library used plainly with auto-rotate and try-inverted
/// (the baseline), against <see cref="QrDecoder"/>'s half-size-first strategy.
/// </summary>
[MemoryDiagnoser]
public class QrDecodeBenchmarks
{
    private Picture frame = null!;
    private BarcodeReaderGeneric plain = null!;
    private QrDecoder decoder = null!;

    public static IEnumerable<string> Frames => CameraLikeFrames.Names;

    [ParamsSource(nameof(Frames))]
    public string Frame { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        frame = CameraLikeFrames.Make(Frame);
        plain = NewPlainReader();
        decoder = new QrDecoder();
        // Shows whether each decoder found the code, since a quick failure would otherwise look
        // like a good time. These calls also run both once before timing.
        Console.WriteLine($"// frame '{Frame}': plain reader found '{Plain() ?? "nothing"}', QrDecoder found '{Strategy() ?? "nothing"}'");
    }

    [Benchmark(Baseline = true)]
    public string? Plain() =>
        plain.Decode(frame.Pixels, frame.Width, frame.Height, RGBLuminanceSource.BitmapFormat.RGBA32)?.Text;

    [Benchmark]
    public string? Strategy() => decoder.Decode(frame);

    internal static BarcodeReaderGeneric NewPlainReader() => new()
    {
        AutoRotate = true,
        Options = new ZXing.Common.DecodingOptions
        {
            TryInverted = true,
            CharacterSet = "UTF-8",
            PossibleFormats = [BarcodeFormat.QR_CODE],
        },
    };
}
