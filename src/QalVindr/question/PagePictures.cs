using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;

namespace QalVindr.question;

/// <summary>
/// The decoded pictures of one page, by cache file: blocks that show the same file share one decode and one
/// picture, and all pictures of the page together stay within <see cref="PixelBudget"/>.
/// </summary>
/// <remarks>
/// A file is decoded again only when it has been replaced since (its size or time changed). Files are decoded
/// on a worker, one at a time so that a page of large photos never holds more than one at full size, and kept
/// no larger than <see cref="KeptSide"/> a side. Everything else runs on the main thread.
/// </remarks>
public sealed class PagePictures(Logger log)
{
    /// <summary>
    /// The longest side kept: a 6000 × 4000 photo is kept at 3000 × 2000, sharp on a large screen and still fine
    /// when the picture viewer enlarges it a few times.
    /// </summary>
    public const int KeptSide = 4096;

    // One decode at a time across all pages: peak memory stays that of one picture.
    private static readonly SemaphoreSlim DecodeGate = new(1, 1);

    private readonly Dictionary<string, PictureLoad> loading = new(StringComparer.Ordinal);

    // Loads not yet taken in, in the order they were asked for: the budget goes to pictures in page order,
    // whichever worker finishes first.
    private readonly Queue<PictureLoad> waiting = new();

    // Pictures decoded on a worker from a body about to be stored, waiting for the main thread to take them.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Picture> arrivals = new(StringComparer.Ordinal);

    private int decodes;

    /// <summary>Pixels (width × height) that the pictures of one page may hold together.</summary>
    public static long PixelBudget { get; set; } = 160_000_000;

    public static string TOO_MANY_PICTURES => Texts.Get(TextKey.PictureTooMany);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Pixels of the pictures held now.</summary>
    public long PixelsHeld { get; private set; }

    /// <summary>
    /// Pixels held, and those that the pictures still being decoded are expected to take (read from their
    /// files' headers): what a picture that comes later on the page has to fit beside.
    /// </summary>
    public long PixelsExpected => PixelsHeld + Volatile.Read(ref pixelsReserved);

    private long pixelsReserved;

    /// <summary>Files decoded so far (a file replaced on disk counts again).</summary>
    public int Decodes => Volatile.Read(ref decodes);

    /// <summary>
    /// Starts decoding the file at <paramref name="path"/> on a worker, or answers at once from the pictures
    /// held; blocks asking for a file already on its way get the same load.
    /// </summary>
    public PictureLoad Begin(string path, int maxPixels)
    {
        TakeArrival(path);
        var stamp = Stamp(path);
        if (entries.TryGetValue(path, out var known))
        {
            if (known.Stamp == null && known.Picture != null && stamp != null)
                known.Stamp = stamp;
            if (known.Stamp != null && known.Stamp == stamp)
                return new PictureLoad(path, ToResult(known));
            Forget(path);
        }
        if (loading.TryGetValue(path, out var running))
            return running;
        if (stamp == null)
            return new PictureLoad(path, new PictureLoadResult { Reason = Texts.Get(TextKey.PictureNotOnDevice), Damaged = true });
        // Pictures before this one on the page come first, those still being decoded included.
        long free = PixelBudget - PixelsExpected;
        var load = new PictureLoad(path, Task.Run(async () =>
        {
            await DecodeGate.WaitAsync().ConfigureAwait(false);
            try
            {
                return ToResult(Decode(path, stamp, maxPixels, free));
            }
            finally
            {
                DecodeGate.Release();
            }
        }));
        load.ReservedPixels = ExpectedPixels(path, maxPixels);
        Interlocked.Add(ref pixelsReserved, load.ReservedPixels);
        loading[path] = load;
        waiting.Enqueue(load);
        return load;
    }

    /// <summary>
    /// Takes in a finished load: true with the picture (or null and the reason) once the worker is done, false
    /// while it is still decoding. The page's budget is applied here, when the picture arrives.
    /// </summary>
    public bool TryFinish(PictureLoad load, out Picture? picture, out string? reason, out bool damaged)
    {
        picture = null;
        reason = null;
        damaged = false;
        while (waiting.TryPeek(out var first) && first.IsDecoded)
            TakeIn(waiting.Dequeue());
        if (load.Result == null && !waiting.Contains(load))
            TakeIn(load);
        if (load.Result == null)
            return false;
        picture = load.Result.Picture;
        reason = load.Result.Reason;
        damaged = load.Result.Damaged;
        return true;
    }

    // Applies the budget to a decoded load and keeps its picture for the page.
    private void TakeIn(PictureLoad load)
    {
        if (load.Result != null || !load.IsDecoded)
            return;
        Interlocked.Add(ref pixelsReserved, -load.ReservedPixels);
        load.ReservedPixels = 0;
        var result = load.Decoding.IsCompletedSuccessfully
            ? load.Decoding.Result
            : new PictureLoadResult { Reason = Texts.Get(TextKey.PictureNotShown) };
        if (result.Note != null)
            log.Info(result.Note);
        if (load.Decoding.Exception is { } failure)
            log.Info("Picture decode failed: " + LogText.Quote(load.Path) + ": " + failure.GetBaseException());
        if (result.Picture != null && PixelsHeld + Pixels(result.Picture) > PixelBudget)
        {
            log.Info("Picture left out, the page's pictures are over budget: " + LogText.Quote(load.Path));
            result = new PictureLoadResult { Stamp = result.Stamp, Reason = TOO_MANY_PICTURES };
        }
        load.Result = result;
        if (loading.TryGetValue(load.Path, out var current) && ReferenceEquals(current, load))
        {
            loading.Remove(load.Path);
            Forget(load.Path);
            if (result.Picture != null)
                PixelsHeld += Pixels(result.Picture);
            entries[load.Path] = new Entry { Stamp = result.Stamp, Picture = result.Picture, Reason = result.Reason, Damaged = result.Damaged };
        }
    }

    /// <summary>
    /// Like <see cref="Offer"/> from a worker: the picture waits until the main thread next asks for the file.
    /// </summary>
    public void OfferFromWorker(string path, Picture picture) => arrivals[path] = picture;

    private void TakeArrival(string path)
    {
        if (arrivals.TryRemove(path, out var arrived))
            Offer(path, arrived);
    }

    private static PictureLoadResult ToResult(Entry entry) =>
        new() { Stamp = entry.Stamp, Picture = entry.Picture, Reason = entry.Reason, Damaged = entry.Damaged, Note = entry.Note };

    /// <summary>
    /// The picture of the file at <paramref name="path"/>, or null with the reason; <paramref name="damaged"/>
    /// says that the file itself cannot be used (missing, unreadable or not a picture within the caps).
    /// </summary>
    public Picture? Load(string path, int maxPixels, out string? reason, out bool damaged)
    {
        TakeArrival(path);
        var stamp = Stamp(path);
        if (entries.TryGetValue(path, out var known))
        {
            if (known.Stamp == null && known.Picture != null && stamp != null)
                known.Stamp = stamp;
            if (known.Stamp != null && known.Stamp == stamp)
                return Answer(known, out reason, out damaged);
            Forget(path);
        }
        var entry = Decode(path, stamp, maxPixels, PixelBudget - PixelsHeld);
        if (entry.Note != null)
            log.Info(entry.Note);
        if (entry.Picture != null)
            PixelsHeld += Pixels(entry.Picture);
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
        loading.Clear();
        waiting.Clear();
        arrivals.Clear();
        PixelsHeld = 0;
        Volatile.Write(ref pixelsReserved, 0);
    }

    // Safe on any thread: touches nothing of this object but the decode count, and logs nothing (the note is
    // written on the main thread).
    private Entry Decode(string path, (long, DateTime)? stamp, int maxPixels, long freePixels)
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
            return new Entry { Note = "Picture could not be read: " + LogText.Quote(path) + ": " + LogText.Quote(e.Message), Stamp = stamp, Reason = Texts.Get(TextKey.PictureUnreadable), Damaged = true };
        }
        if (PictureCodec.TryReadSize(data, out var width, out var height) && (long)width * height <= maxPixels
            && KeptPixels(width, height) > freePixels)
        {
            return new Entry { Note = "Picture left out, the page's pictures are over budget: " + LogText.Quote(path), Stamp = stamp, Reason = TOO_MANY_PICTURES };
        }
        Interlocked.Increment(ref decodes);
        Picture picture;
        try
        {
            picture = PictureCodec.DecodeReduced(data, KeptSide, maxPixels);
        }
        catch (PictureFormatException e)
        {
            return new Entry { Note = "Picture could not be decoded: " + LogText.Quote(path) + ": " + LogText.Quote(e.Message), Stamp = stamp, Reason = Texts.Get(TextKey.PictureDamaged), Damaged = true };
        }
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

    // A picture's size stands in its header, near the start of the file: the pixels it would be kept with, or 0
    // when the start does not say (the budget is then applied once it is decoded).
    private static long ExpectedPixels(string path, int maxPixels)
    {
        const int HeaderBytes = 128 * 1024;
        try
        {
            // A pipe or device reports no length: it is never opened here.
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
                return 0;
            using var file = File.OpenRead(path);
            var head = new byte[(int)Math.Min(HeaderBytes, file.Length)];
            file.ReadExactly(head);
            return PictureCodec.TryReadSize(head, out var width, out var height) && (long)width * height <= maxPixels ? KeptPixels(width, height) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // At most the pixels a picture of this stated size is kept with (a JPEG may come out a little smaller).
    private static long KeptPixels(int width, int height)
    {
        int longer = Math.Max(width, height);
        int factor = longer <= KeptSide ? 1 : (longer + KeptSide - 1) / KeptSide;
        return (long)(width / factor) * (height / factor);
    }

    private static (long, DateTime)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }

    private sealed class Entry
    {
        public string? Note;
        public (long, DateTime)? Stamp;
        public Picture? Picture;
        public string? Reason;
        public bool Damaged;
    }
}
