/*
 * Checks that MjpegStream.Split finds the frames in a run of bytes by following JPEG structure,
 * not just by searching for markers. Three small frames, one of them without Huffman tables, are
 * joined with stray bytes, cuts and an embedded thumbnail, and the pieces must come back byte for
 * byte.
 */
using QalVindr.Platform.Camera;

namespace QalVindr.Platform.Tests.Camera;

public sealed class MjpegStreamTests
{
    private static readonly byte[] A = JpegFrames.Encode(JpegFrames.Detailed(40, 30, seed: 1));
    private static readonly byte[] B = WebcamJpeg.WithoutTables(JpegFrames.Encode(JpegFrames.Detailed(48, 32, seed: 2)));
    private static readonly byte[] C = JpegFrames.Encode(JpegFrames.Detailed(24, 24, seed: 3));

    /// <summary>
    /// Turns the ranges Split returns into arrays, so frames are compared by content.
    /// </summary>
    private static List<byte[]> Frames(byte[] stream) => MjpegStream.Split(stream).Select(r => stream[r]).ToList();

    [Fact]
    public void Frames_one_after_another_come_apart_exactly()
    {
        Assert.Equal([A, B, C], Frames([.. A, .. B, .. C]));
    }

    [Fact]
    public void Bytes_between_frames_are_skipped()
    {
        Assert.Equal([A, B], Frames([1, 2, 3, .. A, 0, 0, 0xFF, 0xFF, 7, .. B, 0, 0]));
    }

    [Fact]
    public void A_frame_cut_off_by_the_next_one_is_kept_cut_off_for_the_reader_to_count()
    {
        // Dropping the last 40 bytes takes the end marker along, so only the start of B can end
        // this frame.
        var cut = A[..(A.Length - 40)];
        Assert.Equal([cut, B], Frames([.. cut, .. B]));
    }

    [Fact]
    public void Markers_inside_a_header_segment_do_not_split_the_frame()
    {
        // An application segment holding a small picture of its own (a thumbnail), right after the start marker.
        byte[] thumbnail = [0xFF, 0xD8, 0xFF, 0xD9, 0xFF, 0xD8, 0xFF, 0xE0];
        // A segment's length includes its own two bytes: 8 bytes of thumbnail give 10, written
        // high byte first as 0, 10.
        int length = thumbnail.Length + 2;
        // A's own start marker is left out, because the new one before the segment takes its
        // place.
        byte[] withThumbnail = [0xFF, 0xD8, 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. thumbnail, .. A[2..]];
        Assert.Equal([withThumbnail, C], Frames([.. withThumbnail, .. C]));
    }

    [Fact]
    public void The_recording_with_a_code_after_two_seconds_holds_ninety_frames()
    {
        var stream = File.ReadAllBytes(JpegFrames.Recording("blank-then-code.mjpeg"));
        Assert.Equal(90, MjpegStream.Split(stream).Count);
    }
}
