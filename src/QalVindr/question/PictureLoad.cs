using QalVindr.Platform.Imaging;

namespace QalVindr.question;

/// <summary>
/// A picture file being decoded on a worker for <see cref="PagePictures"/>; the blocks that show the same file
/// share one. Read it on the main thread through <see cref="PagePictures.TryFinish"/>.
/// </summary>
public sealed class PictureLoad
{
    internal PictureLoad(string path, Task<PictureLoadResult> decoding)
    {
        Path = path;
        Decoding = decoding;
    }

    internal PictureLoad(string path, PictureLoadResult result)
        : this(path, Task.FromResult(result)) => Result = result;

    public string Path { get; }

    internal Task<PictureLoadResult> Decoding { get; }

    /// <summary>What came of it once the main thread has taken it in (budget applied); null before.</summary>
    internal PictureLoadResult? Result { get; set; }

    /// <summary>The pixels the picture is expected to be kept with, counted against the page's budget meanwhile.</summary>
    internal long ReservedPixels { get; set; }

    /// <summary>True once the worker has finished.</summary>
    public bool IsDecoded => Decoding.IsCompleted;
}
