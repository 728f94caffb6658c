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
/// <remarks>Prints one line, "MILLISECONDS_PER_DECODE", and ends with 0, or 2 for a usage error.</remarks>
public static class DecodeTimeCommand
{
    public const string Name = "decode-time";

    public static int Run(string[] args)
    {
        if (args is not [var roundsText, .. var files] || !int.TryParse(roundsText, out int rounds) || rounds < 1 || files.Length == 0)
        {
            Console.Error.WriteLine("usage: " + Name + " ROUNDS PICTURE...");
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
