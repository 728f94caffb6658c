using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;

namespace QalVindr.scan;

/// <summary>The platform QR encoder and PNG encoder behind the batch tool's seam.</summary>
public sealed class QrPngWriter : IQrPictureWriter
{
    public byte[] EncodePng(string payload, int sizePx) => PictureCodec.EncodePng(QrEncoder.Encode(payload, sizePx));
}
