using ZXing;
using ZXing.Common;

namespace QalVindr.Platform.Qr;

/// <summary>
/// Hands the reader a black-and-white matrix made earlier. Used for the inverted pass, which flips the matrix
/// of the plain pass instead of thresholding the picture again.
/// </summary>
internal sealed class FixedBinarizer : Binarizer
{
    private readonly BitMatrix matrix;

    public FixedBinarizer(LuminanceSource source, BitMatrix matrix)
        : base(source)
    {
        this.matrix = matrix;
    }

    public override BitMatrix BlackMatrix => matrix;

    public override BitArray getBlackRow(int y, BitArray row) => matrix.getRow(y, row);

    public override Binarizer createBinarizer(LuminanceSource source) => new HybridBinarizer(source);
}
