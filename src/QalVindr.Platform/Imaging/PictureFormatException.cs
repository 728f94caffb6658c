namespace QalVindr.Platform.Imaging;

/// <summary>
/// A picture could not be read. <see cref="Exception.Message"/> is a plain sentence fit for a user; the inner
/// exception, when there is one, carries the decoder's own detail.
/// </summary>
public sealed class PictureFormatException : Exception
{
    public PictureFormatException(string message)
        : base(message)
    {
    }

    public PictureFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
