using QalVindr.Platform.Imaging;

namespace QalVindr.question;

/// <summary>The picture of a file, or why there is none; <see cref="Damaged"/>: the file itself is of no use.</summary>
internal sealed class PictureLoadResult
{
    public (long, DateTime)? Stamp;
    public Picture? Picture;
    public string? Reason;
    public bool Damaged;

    /// <summary>A line for the log, written on the main thread.</summary>
    public string? Note;
}
