using System.Diagnostics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.scan;

namespace QalVindr.Benchmarks.Qr;

/// <summary>
/// Decode time of picture files with the scanner's own decoder, for bench/hard-frames.py: every picture is read
/// and made into the decoder's block first, each is decoded once untimed (warm-up), then the decode calls alone
/// are timed over the given number of rounds.
/// </summary>
/// <remarks>Prints one line, "MILLISECONDS_PER_DECODE", and ends with 0, or 2 for a usage error. With
/// <c>--each</c> before the rounds (for bench/qr-reader.py) it prints one line per picture instead,
/// "MEDIAN_MILLISECONDS\tPICTURE", the median of that picture's rounds.</remarks>
public static class DecodeTimeCommand
{
    public const string Name = "decode-time";

    public static int Run(string[] args)
    {
        bool each = args is ["--each", ..];
        if (each)
            args = args[1..];
        if (args is not [var roundsText, .. var files] || !int.TryParse(roundsText, out int rounds) || rounds < 1 || files.Length == 0)
        {
            Console.Error.WriteLine("usage: " + Name + " [--each] ROUNDS PICTURE...");
            return 2;
        }
        var blocks = new List<(Rgba[] Pixels, int Width, int Height)>();
        foreach (var file in files)
        {
            var picture = PictureCodec.LoadFile(file);
            var pixels = MemoryMarshal.Cast<byte, Rgba>(picture.Pixels).ToArray();
            QRCodeDecodeController.convertColours(pixels, pixels);
            blocks.Add((pixels, picture.Width, picture.Height));
        }
        var decoder = new QrBlockDecoder();
        foreach (var (pixels, width, height) in blocks)
            decoder.Decode(pixels, width, height);
        if (each)
        {
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            for (int i = 0; i < blocks.Count; i++)
            {
                var (pixels, width, height) = blocks[i];
                var times = new double[rounds];
                for (int round = 0; round < rounds; round++)
                {
                    long start = Stopwatch.GetTimestamp();
                    decoder.Decode(pixels, width, height);
                    times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                Array.Sort(times);
                Console.WriteLine(times[rounds / 2].ToString("F3", invariant) + "\t" + files[i]);
            }
            return 0;
        }
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (pixels, width, height) in blocks)
                decoder.Decode(pixels, width, height);
        }
        Console.WriteLine((clock.Elapsed.TotalMilliseconds / (rounds * blocks.Count)).ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
