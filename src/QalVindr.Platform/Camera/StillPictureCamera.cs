using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>
/// A camera that sees pictures, like a card held up to a lens. A picture held up stays in front until it is taken
/// away, and stopping the camera takes it away. While the camera is off nothing is seen, but a card held up
/// before <see cref="Start"/> is seen once it starts.
/// </summary>
/// <remarks>
/// In folder mode the camera has a list of picture files: the first is held up when the camera first starts, and
/// <see cref="Next"/> and <see cref="Previous"/> hold up the others. All members may be called from any thread;
/// readers of <see cref="Frame"/> are expected on the main thread.
/// </remarks>
public sealed class StillPictureCamera : ICameraPreview
{
    private readonly Lock gate = new();
    private readonly IReadOnlyList<string> files;
    private readonly Picture frame = CameraFrame.NewPlaceholder();
    private Picture? card;
    private bool running;
    private bool everStarted;

    // The file held up again when the camera starts anew (back on the scan screen after a question): it is in
    // view, but the scanner read it already, so it is not handed to the scanner again until another is held up.
    private bool alreadyRead;
    private int fileIndex = -1;
    private long frameNumber;

    // ---- Construction ----

    /// <summary>Where the camera reports a picture it cannot hold up; the console until the host's log is given.</summary>
    public Logger Log { get; init; } = Logger.Console;

    /// <summary>A camera with nothing in front of it.</summary>
    public StillPictureCamera()
        : this([])
    {
    }

    /// <summary>A camera that steps through <paramref name="files"/>, in the order given.</summary>
    public StillPictureCamera(IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        this.files = files.ToArray();
    }

    /// <summary>A camera over the PNG and JPEG files of a folder, in natural order of their names ("_2" before "_10").</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static StillPictureCamera FromFolder(string folder, Logger? log = null)
    {
        var extensions = new[] { ".png", ".jpg", ".jpeg" };
        var found = Directory.EnumerateFiles(folder)
            .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .OrderBy(Path.GetFileName, NaturalNameComparer.Instance);
        return new StillPictureCamera(found) { Log = log ?? Logger.Console };
    }

    // ---- State ----

    /// <summary>The picture files of folder mode; empty otherwise.</summary>
    public IReadOnlyList<string> Files => files;

    /// <summary>The file of the card in front, in folder mode; null when none of the files is held up.</summary>
    public string? CurrentFile
    {
        get
        {
            lock (gate)
                return card is not null && fileIndex >= 0 ? files[fileIndex] : null;
        }
    }

    public bool IsRunning
    {
        get
        {
            lock (gate)
                return running;
        }
    }

    /// <summary>True while a picture is held up (whether or not the camera runs).</summary>
    public bool HasPicture
    {
        get
        {
            lock (gate)
                return card is not null;
        }
    }

    public int Width
    {
        get
        {
            lock (gate)
                return frame.Width;
        }
    }

    public int Height
    {
        get
        {
            lock (gate)
                return frame.Height;
        }
    }

    public Picture Frame => frame;

    public long FrameNumber
    {
        get
        {
            lock (gate)
                return frameNumber;
        }
    }

    // ---- Running ----

    /// <summary>
    /// Starts the camera. With files, the first start holds up the first one; a later start holds up again the one
    /// in front when the camera stopped, seen but not scanned again (see <see cref="IsAlreadyRead"/>).
    /// </summary>
    public void Start()
    {
        int? hold = null;
        bool again;
        lock (gate)
        {
            if (running)
                return;
            running = true;
            again = everStarted;
            if (files.Count > 0 && card is null)
                hold = everStarted && fileIndex >= 0 ? fileIndex : 0;
            everStarted = true;
            Show();
        }
        if (hold is { } index && HoldUpFileAt(index) == null && again)
        {
            lock (gate)
                alreadyRead = true;
        }
    }

    /// <summary>Whether the picture in front is one held up again that the scanner has read already.</summary>
    public bool IsAlreadyRead
    {
        get
        {
            lock (gate)
                return alreadyRead;
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            running = false;
            card = null;
            Show();
        }
    }

    // ---- Pictures held up ----

    /// <summary>Holds a picture up to the lens; it stays until <see cref="TakeAway"/> or <see cref="Stop"/>.</summary>
    /// <remarks>The pixels are copied: later changes to <paramref name="picture"/> are not seen.</remarks>
    public void HoldUp(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var copy = new Picture(picture.Width, picture.Height, (byte[])picture.Pixels.Clone());
        lock (gate)
        {
            card = copy;
            fileIndex = -1;
            alreadyRead = false;
            Show();
        }
    }

    /// <summary>
    /// Holds up the picture of a PNG or JPEG file. Returns null when it is in front, or a plain sentence saying why
    /// it cannot be (the card in front, if any, stays then).
    /// </summary>
    public string? HoldUpFile(string path)
    {
        if (!TryLoad(path, out var picture, out var error))
            return error;
        lock (gate)
        {
            card = picture;
            int index = -1;
            for (int i = 0; i < files.Count; i++)
            {
                if (string.Equals(files[i], path, StringComparison.Ordinal))
                    index = i;
            }
            fileIndex = index;
            alreadyRead = false;
            Show();
        }
        return null;
    }

    /// <summary>Takes the picture away; the camera then sees the placeholder.</summary>
    public void TakeAway()
    {
        lock (gate)
        {
            card = null;
            Show();
        }
    }

    /// <summary>Folder mode: holds up the next file, after the last the first. Returns an error text as <see cref="HoldUpFile"/>.</summary>
    public string? Next() => Step(+1);

    /// <summary>Folder mode: holds up the previous file, before the first the last.</summary>
    public string? Previous() => Step(-1);

    // ---- Pixels ----

    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination)
    {
        lock (gate)
        {
            if (!running || card is null || alreadyRead)
                return false;
            return CameraFrame.CopyRect(frame.Pixels, frame.Width, frame.Height, x, y, width, height, destination);
        }
    }

    // ---- Helpers ----

    private string? Step(int direction)
    {
        if (files.Count == 0)
            return "There are no pictures to step through.";
        int current;
        lock (gate)
            current = fileIndex;
        int next = current < 0
            ? (direction > 0 ? 0 : files.Count - 1)
            : ((current + direction) % files.Count + files.Count) % files.Count;
        return HoldUpFileAt(next);
    }

    /// <summary>
    /// Why the last picture file asked for could not be held up (by <see cref="Start"/>, the arrow keys or a drop),
    /// in words for the user; null once one was held up. Counts up in <see cref="ProblemNumber"/>.
    /// </summary>
    public string? Problem
    {
        get
        {
            lock (gate)
                return problem;
        }
    }

    /// <summary>Goes up by one whenever <see cref="Problem"/> is set, so a watcher can tell a new problem from an old one.</summary>
    public int ProblemNumber
    {
        get
        {
            lock (gate)
                return problemNumber;
        }
    }

    private string? problem;
    private int problemNumber;

    private string? HoldUpFileAt(int index)
    {
        var path = files[index];
        if (!TryLoad(path, out var picture, out var error))
            return error;
        lock (gate)
        {
            card = picture;
            fileIndex = index;
            alreadyRead = false;
            Show();
        }
        return null;
    }

    private bool TryLoad(string path, out Picture? picture, out string? error)
    {
        try
        {
            picture = PictureCodec.LoadFile(path);
            error = null;
            lock (gate)
                problem = null;
            return true;
        }
        catch (PictureFormatException e)
        {
            Log.Info($"Still camera: cannot hold up '{path}': {e.InnerException?.Message ?? e.Message}");
            picture = null;
            error = Path.GetFileName(path) + ": " + e.Message;
            lock (gate)
            {
                problem = error;
                problemNumber++;
            }
            return false;
        }
    }

    // Called under the lock: the frame shows the card only while the camera runs.
    private void Show()
    {
        if (running && card is not null)
        {
            frame.Replace(card.Width, card.Height, card.Pixels);
            frameNumber++;
        }
        else if (frame.Width != CameraFrame.PlaceholderSide || frame.Height != CameraFrame.PlaceholderSide || frameNumber > 0)
        {
            CameraFrame.ShowPlaceholder(frame);
        }
    }
}
