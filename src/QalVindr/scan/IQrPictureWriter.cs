namespace QalVindr.scan;

/// <summary>Makes the PNG file contents of a QR code that holds a text.</summary>
public interface IQrPictureWriter
{
    /// <summary>
    /// The PNG bytes of a square QR code picture of <paramref name="sizePx"/> pixels holding
    /// <paramref name="payload"/> as UTF-8.
    /// </summary>
    /// <exception cref="ArgumentException">The text cannot be held by a QR code (too long).</exception>
    byte[] EncodePng(string payload, int sizePx);
}
