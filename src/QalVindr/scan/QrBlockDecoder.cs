using QalVindr.Platform.Qr;

namespace QalVindr.scan;

/// <summary>The platform QR decoder behind the scan controller's seam: any orientation, mirrored, inverted, UTF-8.</summary>
/// <remarks>Keeps its own grey buffers between calls; the controller never runs two decodes on one instance at once.</remarks>
public sealed class QrBlockDecoder : IQrBlockDecoder
{
    private readonly QrDecoder decoder = new() { TryInverted = true };

    public string? Decode(Rgba[] pixels, int width, int height) => decoder.Decode(pixels, width, height);
}
