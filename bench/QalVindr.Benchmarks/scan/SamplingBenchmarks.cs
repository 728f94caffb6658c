using BenchmarkDotNet.Attributes;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.scan;

namespace QalVindr.Benchmarks.scan;

/// <summary>
/// The scan controller's work on the main thread in a sampling frame: reading the centred 720×720 block of a
/// 1280×720 camera frame and converting its colours for the decoder. The decode itself runs on a worker.
/// </summary>
[MemoryDiagnoser]
public class SamplingBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly Rgba[] block = new Rgba[Height * Height];
    private readonly Rgba[] converted = new Rgba[Height * Height];
    private StillPictureCamera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        var frame = new Picture(Width, Height);
        new Random(7).NextBytes(frame.Pixels);
        camera = new StillPictureCamera();
        camera.HoldUp(frame);
        camera.Start();
    }

    [Benchmark]
    public void ReadAndConvertBlock()
    {
        var (x, y) = QRCodeDecodeController.blockOffset(Width, Height, Height);
        camera.GetPixels(x, y, Height, Height, block);
        QRCodeDecodeController.convertColours(block, converted);
    }
}
