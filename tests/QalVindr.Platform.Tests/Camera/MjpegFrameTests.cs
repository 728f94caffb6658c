/*
 * Checks how MjpegFrame prepares one webcam frame for a JPEG decoder: it puts in Huffman tables
 * where they are missing, cuts off bytes after the end marker, and names the problem of a frame it
 * rejects. Test frames come from JpegFrames, and WebcamJpeg.WithoutTables strips them. Decoding
 * the repaired and the untouched frame to the same pixels proves the right tables went in.
 * CameraFrameDecoder is run on the broken frames too, to see that its counters agree with the
 * problem given.
 */
using CsCheck;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Imaging;

namespace QalVindr.Platform.Tests.Camera;

public sealed class MjpegFrameTests
{
    private static byte[] DecodePixels(ReadOnlySpan<byte> jpeg) => PictureCodec.Decode(jpeg).Pixels;

    /// <summary>
    /// Mean difference per byte, alpha included. Zip stops at the shorter array, so a difference in
    /// size does not show here.
    /// </summary>
    private static double MeanError(byte[] a, byte[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>
    /// 97 by 61 is no multiple of the 8 pixel JPEG block, so frames with partly filled edge blocks
    /// are covered too.
    /// </summary>
    [Theory]
    [InlineData(320, 240, 85)]
    [InlineData(1280, 720, 75)]
    [InlineData(97, 61, 95)]
    public void A_frame_without_tables_decodes_exactly_as_the_frame_with_them_once_they_are_put_in(int width, int height, int quality)
    {
        var jpeg = JpegFrames.Encode(JpegFrames.Detailed(width, height), quality);
        var stripped = WebcamJpeg.WithoutTables(jpeg);
        Assert.True(MjpegFrame.HasHuffmanTables(jpeg));
        Assert.False(MjpegFrame.HasHuffmanTables(stripped));

        // Passed by reference, so TryPrepare can put a buffer of its own here to build the
        // repaired frame in.
        byte[] scratch = [];
        Assert.True(MjpegFrame.TryPrepare(stripped, ref scratch, out var repaired, out var problem), problem.ToString());
        Assert.True(MjpegFrame.HasHuffmanTables(repaired));
        // Exact equality is possible because Encode uses the standard tables and stripping leaves
        // the coded data as it was; the same tables give the same coefficients.
        Assert.Equal(DecodePixels(jpeg), DecodePixels(repaired));
    }

    [Fact]
    public void Without_the_tables_put_in_the_frame_does_not_decode_to_its_picture()
    {
        var jpeg = JpegFrames.Encode(JpegFrames.Detailed(320, 240));
        var stripped = WebcamJpeg.WithoutTables(jpeg);
        // The decoder either refuses the frame or, worse, gives another picture without a word.
        if (PictureCodec.TryDecode(stripped, out var picture, out _))
            Assert.True(MeanError(DecodePixels(jpeg), picture.Pixels) > 10);
    }

    [Fact]
    public void Frames_of_the_recordings_with_and_without_tables_decode_alike()
    {
        // ImageMagick's encoder wrote them; every other frame had its tables taken out.
        var stream = File.ReadAllBytes(JpegFrames.Recording("code.mjpeg"));
        // Split gives ranges into the stream, not copies, so the stream array must be kept to read
        // the frames.
        var frames = MjpegStream.Split(stream);
        Assert.Equal(15, frames.Count);
        Assert.Contains(frames, f => !MjpegFrame.HasHuffmanTables(stream.AsSpan(f)));
        var first = stream[frames[0]];
        byte[] scratch = [];
        Assert.True(MjpegFrame.TryPrepare(WebcamJpeg.WithoutTables(first), ref scratch, out var repaired, out _));
        Assert.Equal(DecodePixels(first), DecodePixels(repaired));
    }

    [Fact]
    public void A_frame_with_tables_is_used_as_it_is_up_to_its_end_marker()
    {
        var jpeg = JpegFrames.Encode(JpegFrames.Detailed(64, 48));
        byte[] padded = [.. jpeg, 0, 0, 0, 0];
        byte[] scratch = [];
        Assert.True(MjpegFrame.TryPrepare(padded, ref scratch, out var prepared, out _));
        Assert.Equal(jpeg, prepared.ToArray());
        // An empty scratch buffer shows that the frame was not rebuilt: the result is the input
        // without its four padding bytes.
        Assert.Empty(scratch);
    }

    /// <summary>
    /// Frames with the problem each must give. A bare start marker counts as NotJpeg, while
    /// anything that begins as a real frame but lacks its end is CutOff, even if only the two bytes
    /// of the end marker are missing.
    /// </summary>
    public static TheoryData<string, byte[], MjpegFrameProblem> Broken()
    {
        var jpeg = JpegFrames.Encode(JpegFrames.Detailed(64, 48));
        var stripped = WebcamJpeg.WithoutTables(jpeg);
        return new()
        {
            { "empty", [], MjpegFrameProblem.NotJpeg },
            { "a PNG", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], MjpegFrameProblem.NotJpeg },
            { "text", "hello, camera"u8.ToArray(), MjpegFrameProblem.NotJpeg },
            { "start marker only", [0xFF, 0xD8], MjpegFrameProblem.NotJpeg },
            { "header cut inside a segment", jpeg[..30], MjpegFrameProblem.CutOff },
            { "coded data cut off", jpeg[..(jpeg.Length / 2)], MjpegFrameProblem.CutOff },
            { "tableless frame cut off", stripped[..(stripped.Length - 10)], MjpegFrameProblem.CutOff },
            { "end marker missing", jpeg[..^2], MjpegFrameProblem.CutOff },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Frames_that_are_not_jpeg_or_are_cut_off_are_rejected_and_counted(string what, byte[] frame, MjpegFrameProblem expected)
    {
        byte[] scratch = [];
        Assert.False(MjpegFrame.TryPrepare(frame, ref scratch, out _, out var problem), what);
        Assert.Equal(expected, problem);

        var decoder = new CameraFrameDecoder();
        byte[] rgba = [];
        Assert.False(decoder.TryDecode(frame, ref rgba, out _, out _));
        // Exactly one counter goes up for each frame: a cut-off one gives (1, 0, 0), one that is
        // not a picture (0, 1, 0).
        Assert.Equal((expected == MjpegFrameProblem.CutOff ? 1 : 0, expected == MjpegFrameProblem.NotJpeg ? 1 : 0, 0L),
            (decoder.CutOff, decoder.NotPictures, decoder.Decoded));
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        var jpeg = JpegFrames.Encode(JpegFrames.Detailed(32, 24));
        // Random bytes seldom begin with a start marker and so are mostly turned away early; the
        // damaged real frame below gets further into the parsing.
        Gen.Byte.Array[0, 600].Sample(ReadEveryWay);
        // Damage inside a real frame: flipped bytes anywhere.
        Gen.Int[0, jpeg.Length - 1].Array[1, 8].Sample(positions =>
        {
            // A copy for each sample, since the undamaged frame is shared by all of them.
            var damaged = (byte[])jpeg.Clone();
            foreach (var p in positions)
                damaged[p] ^= 0x5A;
            ReadEveryWay(damaged);
        });
    }

    /// <summary>
    /// Results are ignored on purpose: damaged bytes may be accepted or refused, and only an
    /// exception fails the test.
    /// </summary>
    private static void ReadEveryWay(byte[] bytes)
    {
        byte[] scratch = [];
        MjpegFrame.TryPrepare(bytes, ref scratch, out _, out _);
        MjpegStream.Split(bytes);
        var decoder = new CameraFrameDecoder();
        byte[] rgba = [];
        decoder.TryDecode(bytes, ref rgba, out _, out _);
    }
}
