namespace QalVindr.TestSupport;

/// <summary>JPEG pictures as webcams send them in a motion-JPEG stream.</summary>
public static class WebcamJpeg
{
    /// <summary>The JPEG picture with every Huffman table segment of its header left out, as webcams send frames.</summary>
    public static byte[] WithoutTables(byte[] jpeg)
    {
        var result = new List<byte>(jpeg.Length) { jpeg[0], jpeg[1] };
        int at = 2;
        while (true)
        {
            byte marker = jpeg[at + 1];
            int length = (jpeg[at + 2] << 8) | jpeg[at + 3];
            if (marker == 0xDA)
            {
                result.AddRange(jpeg.AsSpan(at).ToArray());
                return [.. result];
            }
            if (marker != 0xC4)
                result.AddRange(jpeg.AsSpan(at, 2 + length).ToArray());
            at += 2 + length;
        }
    }
}
