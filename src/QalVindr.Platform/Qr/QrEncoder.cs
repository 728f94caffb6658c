using System.Diagnostics.CodeAnalysis;
using QalVindr.Platform.Imaging;
using ZXing;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace QalVindr.Platform.Qr;

/// <summary>Draws QR codes: black modules on white, text as UTF-8, error correction level M.</summary>
/// <remarks>Stateless; safe to call from any thread.</remarks>
public static class QrEncoder
{
    /// <summary>
    /// Encodes <paramref name="text"/> into a square picture of at least <paramref name="sizePx"/> pixels a side,
    /// with a quiet zone of <paramref name="margin"/> modules. Modules are whole pixels, so the code is centred
    /// and the picture grows past <paramref name="sizePx"/> when the code needs more pixels than that.
    /// </summary>
    /// <exception cref="ArgumentException">The text is too long for a QR code.</exception>
    public static Picture Encode(string text, int sizePx, int margin = 4)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizePx);
        ArgumentOutOfRangeException.ThrowIfNegative(margin);
        var hints = new Dictionary<EncodeHintType, object>
        {
            [EncodeHintType.CHARACTER_SET] = "UTF-8",
            [EncodeHintType.ERROR_CORRECTION] = ErrorCorrectionLevel.M,
            [EncodeHintType.MARGIN] = margin,
        };
        ZXing.Common.BitMatrix matrix;
        try
        {
            matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, sizePx, sizePx, hints);
        }
        catch (WriterException e)
        {
            throw new ArgumentException("The text is too long for a QR code.", nameof(text), e);
        }

        int width = matrix.Width, height = matrix.Height;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                byte v = matrix[x, y] ? (byte)0 : (byte)255;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return new Picture(width, height, pixels);
    }

    /// <summary>Like <see cref="Encode"/>, but returns false instead of throwing when the text does not fit.</summary>
    public static bool TryEncode(string text, int sizePx, int margin, [NotNullWhen(true)] out Picture? picture)
    {
        try
        {
            picture = Encode(text, sizePx, margin);
            return true;
        }
        catch (ArgumentException)
        {
            picture = null;
            return false;
        }
    }
}
