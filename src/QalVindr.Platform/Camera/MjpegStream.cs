namespace QalVindr.Platform.Camera;

/// <summary>
/// Splits a Motion-JPEG stream (JPEG pictures one after another, as a webcam sends them and as
/// <c>ffmpeg -f mjpeg</c> records them) into its frames.
/// </summary>
public static class MjpegStream
{
    /// <summary>
    /// The frames of <paramref name="stream"/>, in order: each from its start marker to just past its end marker.
    /// A frame cut off by the next one's start, or by the end of the data, is kept as it is, so a reader can count
    /// it; bytes between frames are skipped.
    /// </summary>
    public static List<Range> Split(ReadOnlySpan<byte> stream)
    {
        var frames = new List<Range>();
        int at = NextStart(stream, 0);
        while (at >= 0)
        {
            int end = FrameEnd(stream, at);
            frames.Add(at..end);
            at = NextStart(stream, end);
        }
        return frames;
    }

    private static int NextStart(ReadOnlySpan<byte> stream, int from)
    {
        for (int i = from; i + 2 < stream.Length; i++)
        {
            if (stream[i] == 0xFF && stream[i + 1] == 0xD8 && stream[i + 2] == 0xFF)
                return i;
        }
        return -1;
    }

    // Header segments are skipped by their lengths (a thumbnail inside one holds markers of its own); coded data is
    // read up to a marker that is neither a stuffed zero nor a restart.
    private static int FrameEnd(ReadOnlySpan<byte> stream, int start)
    {
        int at = start + 2;
        bool inScan = false;
        while (at + 1 < stream.Length)
        {
            if (stream[at] != 0xFF)
            {
                if (!inScan)
                    return Resync(stream, at);
                at++;
                continue;
            }
            byte marker = stream[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            if (marker == 0x00 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01)
            {
                at += 2;
                continue;
            }
            if (marker == 0xD9)
                return at + 2;
            if (marker == 0xD8)
                return at;
            if (at + 4 > stream.Length)
                return stream.Length;
            int length = (stream[at + 2] << 8) | stream[at + 3];
            if (length < 2)
                return Resync(stream, at + 2);
            at += 2 + length;
            inScan = marker == 0xDA;
        }
        return stream.Length;
    }

    // Damaged header: the frame ends where the next one starts.
    private static int Resync(ReadOnlySpan<byte> stream, int from)
    {
        int next = NextStart(stream, from);
        return next < 0 ? stream.Length : next;
    }
}
