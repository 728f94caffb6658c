using System.Diagnostics;

namespace QalVindr.Platform.Camera;

/// <summary>
/// A recorded Motion-JPEG stream played as a webcam: its frames go to the sink on a capture thread of their own at
/// the recording's rate, looping, or ending as an unplugged camera does.
/// </summary>
/// <remarks>
/// Frames are paced by a clock: the frame due at the clock's time since opening is sent, and frames that fell
/// behind are skipped, as a webcam drops them. The clock is the wall clock unless another is given (a test's
/// stepped clock).
/// </remarks>
public sealed class RecordedCamera : ICaptureSource
{
    /// <summary>The rate of a recording when none is given.</summary>
    public const double DefaultFramesPerSecond = 30;

    private const long MaxFileBytes = 1L << 30;

    private readonly string path;
    private readonly double framesPerSecond;
    private readonly bool loop;
    private readonly Func<TimeSpan> clock;
    private readonly bool wallClock;
    private readonly Lock gate = new();
    private Thread? player;
    private volatile bool stopping;
    private long sentThrough = -1;
    private TimeSpan openedAt;
    private int frameCount;

    /// <param name="path">A file of JPEG pictures one after another.</param>
    /// <param name="framesPerSecond">The rate to play it at.</param>
    /// <param name="loop">Start again after the last frame; otherwise the camera is lost there.</param>
    /// <param name="clock">The time; the wall clock when not given.</param>
    public RecordedCamera(string path, double framesPerSecond = DefaultFramesPerSecond, bool loop = true, Func<TimeSpan>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        this.path = path;
        this.framesPerSecond = framesPerSecond;
        this.loop = loop;
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
            wallClock = true;
        }
        this.clock = clock;
    }

    public string Name => Path.GetFileName(path);

    public double FramesPerSecond => framesPerSecond;

    /// <summary>The clock's time when the recording was last opened.</summary>
    public TimeSpan OpenedAt
    {
        get
        {
            lock (gate)
                return openedAt;
        }
    }

    /// <summary>Frames sent since the last opening.</summary>
    public long FramesSent => Volatile.Read(ref sentThrough) + 1;

    /// <summary>True when the frame due now has been sent (or the recording is closed or has ended).</summary>
    public bool IsCaughtUp
    {
        get
        {
            Thread? playing;
            lock (gate)
                playing = player;
            if (playing is null || !playing.IsAlive)
                return true;
            long due = (long)Math.Floor((clock() - OpenedAt).TotalSeconds * framesPerSecond);
            // Past the end of a recording that does not loop, catching up is telling the sink it ended.
            if (!loop && due >= frameCount)
                return false;
            return Volatile.Read(ref sentThrough) >= Math.Max(due, 0);
        }
    }

    public void Open(ICaptureSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Close();
        var stream = Read();
        var frames = MjpegStream.Split(stream);
        if (frames.Count == 0)
            throw new CameraOpenException(CameraStatus.Unreadable, $"the recording '{path}' holds no JPEG frame");
        var thread = new Thread(() => Play(stream, frames, sink)) { IsBackground = true, Name = "Recorded camera" };
        lock (gate)
        {
            stopping = false;
            frameCount = frames.Count;
            openedAt = clock();
            Volatile.Write(ref sentThrough, -1);
            player = thread;
        }
        thread.Start();
    }

    public void Close()
    {
        Thread? playing;
        lock (gate)
        {
            playing = player;
            player = null;
            stopping = true;
        }
        if (playing is not null && playing != Thread.CurrentThread)
            playing.Join();
    }

    private byte[] Read()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new CameraOpenException(CameraStatus.Unplugged, $"the recording '{path}' does not exist");
            if (info.Length > MaxFileBytes)
                throw new CameraOpenException(CameraStatus.Unreadable, $"the recording '{path}' is larger than 1 GiB");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CameraOpenException(CameraStatus.Refused, $"the recording '{path}' could not be read: {e.Message}", e);
        }
    }

    // Capture thread.
    private void Play(byte[] stream, List<Range> frames, ICaptureSink sink)
    {
        long next = 0;
        while (!stopping)
        {
            var now = clock();
            long due = (long)Math.Floor((now - OpenedAt).TotalSeconds * framesPerSecond);
            if (!loop && due >= frames.Count)
            {
                sink.OnLost(CameraStatus.Unplugged, $"the recording '{Name}' ended");
                return;
            }
            if (due >= next)
            {
                sink.OnFrame(stream.AsSpan(frames[(int)(due % frames.Count)]));
                Volatile.Write(ref sentThrough, due);
                next = due + 1;
                continue;
            }
            // On the wall clock the wait is known; another clock may jump ahead at any time, so it is looked at often.
            var wait = OpenedAt + TimeSpan.FromSeconds(next / framesPerSecond) - now;
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Clamp(wait.TotalMilliseconds, 1, wallClock ? 100 : 2)));
        }
    }
}
