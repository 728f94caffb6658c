using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;

namespace QalVindr.question;

/// <summary>
/// The decoded pictures of one page, by cache file: blocks that show the same file share one decode and one
/// picture, and all pictures of the page together stay within <see cref="PixelBudget"/>.
/// </summary>
/// <remarks>A file is decoded again only when it has been replaced since (its size or time changed).</remarks>
public sealed class PagePictures(Logger log)
{
    /// <summary>Pixels (width × height) that the pictures of one page may hold together.</summary>
    public static long PixelBudget { get; set; } = 160_000_000;

    public static string TOO_MANY_PICTURES => Texts.Get(TextKey.PictureTooMany);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Pixels of the pictures held now.</summary>
    public long PixelsHeld { get; private set; }

    /// <summary>Files decoded so far (a file replaced on disk counts again).</summary>
    public int Decodes { get; private set; }

    /// <summary>
    /// The picture of the file at <paramref name="path"/>, or null with the reason; <paramref name="damaged"/>
    /// says that the file itself cannot be used (missing, unreadable or not a picture within the caps).
    /// </summary>
    public Picture? Load(string path, int maxPixels, out string? reason, out bool damaged)
    {
        var stamp = Stamp(path);
        if (entries.TryGetValue(path, out var known))
        {
            if (known.Stamp == null && known.Picture != null && stamp != null)
                known.Stamp = stamp;
            if (known.Stamp != null && known.Stamp == stamp)
                return Answer(known, out reason, out damaged);
            Forget(path);
        }
        var entry = Decode(path, stamp, maxPixels);
        entries[path] = entry;
        return Answer(entry, out reason, out damaged);
    }

    /// <summary>
    /// Keeps a picture decoded from a body about to be stored at <paramref name="path"/>, so that the blocks
    /// waiting for it need not decode the stored file again. Beyond the budget it is not kept.
    /// </summary>
    public void Offer(string path, Picture picture)
    {
        Forget(path);
        if (PixelsHeld + Pixels(picture) > PixelBudget)
            return;
        PixelsHeld += Pixels(picture);
        entries[path] = new Entry { Picture = picture };
    }

    /// <summary>Lets go of every picture (the page is being destroyed).</summary>
    public void Clear()
    {
        entries.Clear();
        PixelsHeld = 0;
    }

    private Entry Decode(string path, (long, DateTime)? stamp, int maxPixels)
    {
        if (stamp == null)
            return new Entry { Reason = Texts.Get(TextKey.PictureNotOnDevice), Damaged = true };
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("Picture could not be read: " + LogText.Quote(path) + ": " + LogText.Quote(e.Message));
            return new Entry { Stamp = stamp, Reason = Texts.Get(TextKey.PictureUnreadable), Damaged = true };
        }
        if (PictureCodec.TryReadSize(data, out var width, out var height) && (long)width * height <= maxPixels
            && PixelsHeld + (long)width * height > PixelBudget)
        {
            log.Info("Picture left out, the page's pictures are over budget: " + LogText.Quote(path));
            return new Entry { Stamp = stamp, Reason = TOO_MANY_PICTURES };
        }
        Decodes++;
        if (!PictureCodec.TryDecode(data, out var picture, out var error, maxPixels))
        {
            log.Info("DOwload Error: " + LogText.Quote(path) + ": " + LogText.Quote(error));
            return new Entry { Stamp = stamp, Reason = Texts.Get(TextKey.PictureDamaged), Damaged = true };
        }
        PixelsHeld += Pixels(picture);
        return new Entry { Stamp = stamp, Picture = picture };
    }

    private void Forget(string path)
    {
        if (entries.Remove(path, out var old) && old.Picture != null)
            PixelsHeld -= Pixels(old.Picture);
    }

    private static Picture? Answer(Entry entry, out string? reason, out bool damaged)
    {
        reason = entry.Reason;
        damaged = entry.Damaged;
        return entry.Picture;
    }

    private static long Pixels(Picture picture) => (long)picture.Width * picture.Height;

    private static (long, DateTime)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }

    private sealed class Entry
    {
        public (long, DateTime)? Stamp;
        public Picture? Picture;
        public string? Reason;
        public bool Damaged;
    }
}
