namespace QalVindr.Platform.Camera;

/// <summary>
/// A JPEG decoder made when the first frame needs it, on the capture thread: loading a native decoder then costs
/// the start of the app nothing.
/// </summary>
public sealed class FirstUseJpegDecoder(Func<IJpegDecoder> make) : IJpegDecoder
{
    private readonly Lazy<IJpegDecoder> decoder = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    public bool TryDecode(ReadOnlySpan<byte> jpeg, ref byte[] rgba, out int width, out int height) =>
        decoder.Value.TryDecode(jpeg, ref rgba, out width, out height);
}
