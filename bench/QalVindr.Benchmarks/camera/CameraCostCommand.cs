using System.Diagnostics;
using System.Globalization;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;
using QalVindr.TestSupport;
using StbImageWriteSharp;

namespace QalVindr.Benchmarks.camera;

/// <summary>
/// <c>camera-cost [SECONDS] [WIDTHxHEIGHT] [NOISE]</c>: plays a recorded 30 fps Motion-JPEG stream (made here: a page with a
/// code and sensor noise, every other frame without its Huffman tables) through the live camera, as the app does,
/// once with each JPEG decoder, while a 60 Hz main loop takes the frames. Prints, per decoder, the CPU time of the
/// capture thread as a share of one core and the new frames the preview showed a second. Linux only (reads /proc).
/// </summary>
public static class CameraCostCommand
{
    public const string Name = "camera-cost";

    private const int FramesInRecording = 30;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var (width, height) = args.Length > 1 ? ParseSize(args[1]) : (1280, 720);
        // Sensor noise, ± this much per pixel: 12 is a dim room and makes large frames; 4 a well-lit desk.
        int noise = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 12;
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("camera-cost reads thread times from /proc and runs on Linux only.");
            return 1;
        }
        var path = Path.Combine(Path.GetTempPath(), $"qalvindr-camera-cost-{width}x{height}.mjpeg");
        try
        {
            long bytes = WriteRecording(path, width, height, noise);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Recording: {FramesInRecording} frames of {width}x{height}, noise ±{noise}, {bytes / FramesInRecording / 1024} KiB a frame, played at 30 fps for {seconds:0} s"));
            Console.WriteLine("| Decoder | Frames decoded | Preview, new frames a second | Capture thread, share of one core | Per frame | Shown |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
            Measure("StbImageSharp (managed)", new StbJpegDecoder(), path, seconds);
            Measure("SkiaSharp (libjpeg-turbo), whole frames", new SkiaJpegDecoder(withinBudget: false), path, seconds);
            var used = new SkiaJpegDecoder();
            Measure("SkiaSharp, within the budget (the app's)", used, path, seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  (the app's decoder ended {(used.Budget.Halved ? "halving" : "decoding whole")} frames; last share estimate {used.Budget.CurrentShare:P0})"));
        }
        finally
        {
            File.Delete(path);
        }
        return 0;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void Measure(string name, IJpegDecoder jpeg, string path, double seconds)
    {
        var decoder = new CameraFrameDecoder(jpeg);
        using var camera = new LiveCamera([new RecordedCamera(path)], Logger.Console, decoder);
        var clock = Stopwatch.StartNew();
        camera.Start();
        camera.WaitForDevice(TimeSpan.FromSeconds(5));
        // A second to settle (the first frames pay for loading code), then the measured stretch.
        MainLoop(camera, clock, 1, out _);
        var capture = CaptureThreadTime();
        long decodedBefore = decoder.Decoded;
        var start = clock.Elapsed;
        MainLoop(camera, clock, seconds, out long shown);
        var elapsed = (clock.Elapsed - start).TotalSeconds;
        var cpu = (CaptureThreadTime() - capture).TotalSeconds;
        long decoded = decoder.Decoded - decodedBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {decoded} | {shown / elapsed:0.0} | {100 * cpu / elapsed:0.0} % | {1000 * cpu / Math.Max(1, decoded):0.0} ms | {camera.Width}x{camera.Height} |"));
        if (decoder.Rejected > 0)
            Console.WriteLine($"  ({decoder.Rejected} frames rejected)");
    }

    // The app's frame loop: the camera is updated once every 1/60 s and a new frame counted when one was taken.
    private static void MainLoop(LiveCamera camera, Stopwatch clock, double seconds, out long shown)
    {
        shown = 0;
        long lastFrame = camera.FrameNumber;
        var end = clock.Elapsed + TimeSpan.FromSeconds(seconds);
        var next = clock.Elapsed;
        while (clock.Elapsed < end)
        {
            camera.Update(clock.Elapsed.TotalSeconds);
            if (camera.FrameNumber != lastFrame)
            {
                shown++;
                lastFrame = camera.FrameNumber;
            }
            next += TimeSpan.FromSeconds(1.0 / 60);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
        }
    }

    // User and system time of the recording's capture thread, from /proc (in clock ticks of 10 ms).
    private static TimeSpan CaptureThreadTime()
    {
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string comm;
            try
            {
                comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
            }
            catch (IOException)
            {
                continue;
            }
            if (comm != "Recorded camera")
                continue;
            var stat = File.ReadAllText(Path.Combine(task, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        throw new InvalidOperationException("The capture thread was not found.");
    }

    // Frames like a webcam's: a shaded page, print-like stripes, a code in the middle and sensor noise, JPEG at 80.
    private static long WriteRecording(string path, int width, int height, int noiseLevel)
    {
        var code = QrEncoder.Encode("QalVindrQuestion_1", height / 2);
        using var file = File.Create(path);
        var random = new Random(7);
        for (int f = 0; f < FramesInRecording; f++)
        {
            var pixels = new byte[width * height * 4];
            int codeX = (width - code.Width) / 2 + (f % 5) - 2;
            int codeY = (height - code.Height) / 2;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    int shade = 200 + 30 * x / width - 20 * y / height;
                    if (y % 24 < 3 && x % 300 < 240)
                        shade -= 120;
                    int cx = x - codeX, cy = y - codeY;
                    if (cx >= 0 && cy >= 0 && cx < code.Width && cy < code.Height)
                        shade = code.Pixels[(cy * code.Width + cx) * 4] < 128 ? 30 : 225;
                    int noise = random.Next(-noiseLevel, noiseLevel + 1);
                    pixels[i] = Clamp(shade + noise + 6);
                    pixels[i + 1] = Clamp(shade + noise);
                    pixels[i + 2] = Clamp(shade + noise - 10);
                    pixels[i + 3] = 255;
                }
            }
            using var frame = new MemoryStream();
            new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, frame, 80);
            var jpeg = frame.ToArray();
            file.Write(f % 2 == 1 ? WebcamJpeg.WithoutTables(jpeg) : jpeg);
        }
        return file.Length;
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
