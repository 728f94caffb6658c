namespace QalVindr.Platform.Imaging;

/// <summary>
/// Checks a Motion-JPEG frame and makes it a JPEG picture any decoder reads: the standard Huffman tables are put in
/// when the frame carries none (webcams commonly leave them out), and bytes after the end marker are dropped.
/// </summary>
/// <remarks>Stateless; safe to call from any thread.</remarks>
public static class MjpegFrame
{
    /// <summary>
    /// Prepares <paramref name="frame"/> for decoding. <paramref name="jpeg"/> is then either a slice of the frame or
    /// the frame with the tables put in, written into <paramref name="scratch"/> (grown when too small).
    /// </summary>
    public static bool TryPrepare(ReadOnlySpan<byte> frame, ref byte[] scratch, out ReadOnlySpan<byte> jpeg, out MjpegFrameProblem problem)
    {
        jpeg = default;
        problem = Inspect(frame, out int scanStart, out int end, out bool hasTables);
        if (problem != MjpegFrameProblem.None)
            return false;
        if (hasTables)
        {
            jpeg = frame[..end];
            return true;
        }
        var tables = JpegHuffmanTables.Segment;
        int length = end + tables.Length;
        if (scratch.Length < length)
            scratch = new byte[length];
        frame[..scanStart].CopyTo(scratch);
        tables.CopyTo(scratch.AsSpan(scanStart));
        frame[scanStart..end].CopyTo(scratch.AsSpan(scanStart + tables.Length));
        jpeg = scratch.AsSpan(0, length);
        return true;
    }

    /// <summary>True when the header of the picture, up to its first scan, holds a Huffman table segment.</summary>
    public static bool HasHuffmanTables(ReadOnlySpan<byte> frame) =>
        Inspect(frame, out _, out _, out bool hasTables) == MjpegFrameProblem.None && hasTables;

    /// <summary>
    /// Walks the header segments up to the first start of scan (<paramref name="scanStart"/>, the offset of its
    /// marker) and finds the end marker after it (<paramref name="end"/>, the offset just past it).
    /// </summary>
    public static MjpegFrameProblem Inspect(ReadOnlySpan<byte> frame, out int scanStart, out int end, out bool hasTables)
    {
        scanStart = end = 0;
        hasTables = false;
        if (frame.Length < 4 || frame[0] != 0xFF || frame[1] != 0xD8)
            return MjpegFrameProblem.NotJpeg;
        bool hasFrameHeader = false;
        int at = 2;
        while (true)
        {
            if (at >= frame.Length)
                return MjpegFrameProblem.CutOff;
            if (frame[at] != 0xFF)
                return MjpegFrameProblem.NotJpeg;
            // Any number of 0xFF fill bytes may come before a marker.
            while (at < frame.Length && frame[at] == 0xFF)
                at++;
            if (at >= frame.Length)
                return MjpegFrameProblem.CutOff;
            byte marker = frame[at];
            int segmentStart = at - 1;
            at++;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            if (marker is 0xD8 or 0xD9 or 0x00)
                return MjpegFrameProblem.CutOff;
            if (at + 2 > frame.Length)
                return MjpegFrameProblem.CutOff;
            int length = (frame[at] << 8) | frame[at + 1];
            if (length < 2)
                return MjpegFrameProblem.NotJpeg;
            if (at + length > frame.Length)
                return MjpegFrameProblem.CutOff;
            if (marker == 0xC4)
                hasTables = true;
            else if (marker is >= 0xC0 and <= 0xCF and not 0xC8 and not 0xCC)
                hasFrameHeader = true;
            if (marker == 0xDA)
            {
                if (!hasFrameHeader)
                    return MjpegFrameProblem.NotJpeg;
                scanStart = segmentStart;
                int endMarker = FindEnd(frame, at + length);
                if (endMarker < 0)
                    return MjpegFrameProblem.CutOff;
                end = endMarker + 2;
                return MjpegFrameProblem.None;
            }
            at += length;
        }
    }

    // In coded data a 0xFF is followed by a stuffed zero or a restart marker, so 0xFF 0xD9 is the end marker.
    // The last one counts: a second scan's header may sit between.
    private static int FindEnd(ReadOnlySpan<byte> frame, int from)
    {
        var rest = frame[from..];
        for (int i = rest.Length - 2; i >= 0; i--)
        {
            if (rest[i] == 0xFF && rest[i + 1] == 0xD9)
                return from + i;
        }
        return -1;
    }
}
