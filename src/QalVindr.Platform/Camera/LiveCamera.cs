using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>
/// A camera preview over capture sources (the webcams, or a recording): opens the chosen one, turns its frames
/// into pictures, says what is wrong when no picture comes, opens it again every few seconds until it works, and
/// switches to another source on request.
/// </summary>
/// <remarks>
/// Threads: opening and closing run one after another on a worker thread; frames are decoded on the source's
/// capture thread into a back buffer and handed over under a lock. Everything else, and every timer, runs on the
/// main thread in <see cref="Update"/>, which takes the time of the frame so that timers follow the host's clock.
/// </remarks>
public sealed class LiveCamera : ICameraPreview, IDisposable
{
    /// <summary>Seconds without a readable frame before the camera counts as showing no picture.</summary>
    public const double NoPictureSeconds = 3;

    /// <summary>Seconds between two tries to open a camera that is in trouble.</summary>
    public const double ReopenSeconds = 3;

    private readonly IReadOnlyList<ICaptureSource> sources;
    private readonly CameraFrameDecoder decoder;
    private readonly Logger log;
    private readonly Lock gate = new();
    private readonly Picture frame = CameraFrame.NewPlaceholder();
    private Task deviceWork = Task.CompletedTask;

    // Shared with the worker and capture threads, under the lock.
    private int generation;
    private CameraStatus reported = CameraStatus.Opening;
    private string reportedMessage = "";
    private byte[] back = [];
    private byte[] ready = [];
    private int readyWidth;
    private int readyHeight;
    private bool hasNewFrame;

    // Main thread.
    private int sourceIndex;
    private bool wanted;
    private CameraStatus status = CameraStatus.Off;
    private double watchFrom = double.NaN;
    private double reopenAt = double.NaN;
    private bool showsFrame;
    private long frameNumber;

    /// <param name="sources">The cameras to choose from, in the order the camera button steps through them.</param>
    /// <param name="decoder">Turns frames into pixels; the managed decoder when not given.</param>
    public LiveCamera(IReadOnlyList<ICaptureSource> sources, Logger log, CameraFrameDecoder? decoder = null, int sourceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(sources);
        if (sources.Count == 0)
            throw new ArgumentException("A live camera needs at least one source.", nameof(sources));
        this.sources = sources;
        this.log = log;
        this.decoder = decoder ?? new CameraFrameDecoder();
        this.sourceIndex = Math.Clamp(sourceIndex, 0, sources.Count - 1);
    }

    // ---- Sources ----

    public IReadOnlyList<ICaptureSource> Sources => sources;

    /// <summary>The name of the camera in use.</summary>
    public string SourceName => sources[sourceIndex].Name;

    /// <summary>Frames read and rejected so far.</summary>
    public CameraFrameDecoder Decoder => decoder;

    /// <summary>Switches to source <paramref name="index"/>; a running camera opens the new one at once.</summary>
    public void Select(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, sources.Count);
        if (index == sourceIndex)
            return;
        var previous = sources[sourceIndex];
        sourceIndex = index;
        log.Info($"Camera: switched to '{SourceName}'.");
        if (!wanted)
            return;
        Invalidate();
        Queue(previous.Close);
        BeginOpening();
    }

    /// <summary>Switches to the next source, after the last the first.</summary>
    public void SelectNext() => Select((sourceIndex + 1) % sources.Count);

    // ---- Preview ----

    /// <summary>What the camera is doing; <see cref="CameraStatus.Off"/> until started.</summary>
    public CameraStatus Status => status;

    /// <summary>The detail of the last trouble, for the log and for tests.</summary>
    public string StatusMessage { get; private set; } = "";

    /// <summary>True while frames arrive and the latest one is shown.</summary>
    public bool IsRunning => wanted && showsFrame && status == CameraStatus.Showing;

    public int Width => frame.Width;

    public int Height => frame.Height;

    public Picture Frame => frame;

    public long FrameNumber => frameNumber;

    public void Start()
    {
        if (wanted)
            return;
        wanted = true;
        Invalidate();
        BeginOpening();
    }

    public void Stop()
    {
        if (!wanted)
            return;
        wanted = false;
        Invalidate();
        Queue(sources[sourceIndex].Close);
        status = CameraStatus.Off;
        reopenAt = double.NaN;
        ShowPlaceholder();
    }

    /// <summary>
    /// Main thread, once a frame, with the host's time in seconds: shows the newest frame, notices trouble and
    /// opens the camera again when it is time.
    /// </summary>
    public void Update(double now)
    {
        bool gotFrame = false;
        CameraStatus trouble;
        string message;
        lock (gate)
        {
            if (hasNewFrame)
            {
                var previous = frame.Pixels;
                frame.Replace(readyWidth, readyHeight, ready);
                ready = previous;
                hasNewFrame = false;
                gotFrame = true;
            }
            trouble = reported;
            message = reportedMessage;
        }
        if (!wanted)
            return;
        if (double.IsNaN(watchFrom))
            watchFrom = now;
        if (gotFrame && trouble == CameraStatus.Opening)
        {
            frameNumber++;
            showsFrame = true;
            watchFrom = now;
            reopenAt = double.NaN;
            if (status != CameraStatus.Showing)
                log.Info($"Camera '{SourceName}': showing {frame.Width}x{frame.Height} frames.");
            status = CameraStatus.Showing;
        }
        if (trouble != CameraStatus.Opening)
        {
            if (status != trouble)
                EnterTrouble(trouble, message, now);
        }
        else if (status is CameraStatus.Opening or CameraStatus.Showing && now - watchFrom >= NoPictureSeconds)
        {
            bool wasShowing = status == CameraStatus.Showing;
            EnterTrouble(CameraStatus.NoPicture, $"no readable frame for {NoPictureSeconds:0} s ({decoder.Decoded} read, "
                + $"{decoder.NotPictures} not pictures, {decoder.CutOff} cut off, {decoder.Undecodable} undecodable so far)", now);
            // A camera that stopped sending is opened again at once: that tells an unplugged one from a stuck one.
            if (wasShowing)
                reopenAt = now;
        }
        if (!double.IsNaN(reopenAt) && now >= reopenAt)
            Reopen(now);
    }

    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination)
    {
        if (!IsRunning)
            return false;
        return CameraFrame.CopyRect(frame.Pixels, frame.Width, frame.Height, x, y, width, height, destination);
    }

    /// <summary>Waits until the queued opening and closing are done; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitForDevice(TimeSpan timeout)
    {
        Task work;
        lock (gate)
            work = deviceWork;
        try
        {
            return work.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        Stop();
        WaitForDevice(TimeSpan.FromSeconds(3));
    }

    // ---- Opening ----

    private void BeginOpening()
    {
        status = CameraStatus.Opening;
        StatusMessage = "";
        watchFrom = double.NaN;
        reopenAt = double.NaN;
        ShowPlaceholder();
        OpenCurrent();
    }

    private void OpenCurrent()
    {
        var source = sources[sourceIndex];
        int myGeneration;
        lock (gate)
            myGeneration = generation;
        var sink = new Sink(this, myGeneration);
        Queue(() =>
        {
            try
            {
                source.Open(sink);
                log.Info($"Camera '{source.Name}' opened.");
            }
            catch (CameraOpenException e)
            {
                Report(myGeneration, e.Reason, e.Message);
            }
            catch (Exception e)
            {
                log.Error($"Camera '{source.Name}': opening failed", e);
                Report(myGeneration, CameraStatus.Failed, e.Message);
            }
        });
    }

    private void EnterTrouble(CameraStatus trouble, string message, double now)
    {
        status = trouble;
        StatusMessage = message;
        showsFrame = false;
        ShowPlaceholder();
        reopenAt = now + ReopenSeconds;
        log.Warning($"Camera '{SourceName}': {trouble}: {message}; trying again every {ReopenSeconds:0} s.");
    }

    // The status stays as it is until the camera shows a frame or says what else is wrong.
    private void Reopen(double now)
    {
        Invalidate();
        Queue(sources[sourceIndex].Close);
        watchFrom = now;
        reopenAt = now + ReopenSeconds;
        OpenCurrent();
    }

    // A new generation: frames and reports of the earlier opening are dropped from here on.
    private void Invalidate()
    {
        lock (gate)
        {
            generation++;
            reported = CameraStatus.Opening;
            reportedMessage = "";
            hasNewFrame = false;
        }
    }

    private void Queue(Action work)
    {
        lock (gate)
            deviceWork = deviceWork.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Report(int myGeneration, CameraStatus reason, string message)
    {
        lock (gate)
        {
            if (myGeneration != generation)
                return;
            reported = reason;
            reportedMessage = message;
        }
    }

    private void ShowPlaceholder()
    {
        if (frame.Width != CameraFrame.PlaceholderSide || frame.Height != CameraFrame.PlaceholderSide || showsFrame)
            CameraFrame.ShowPlaceholder(frame);
        showsFrame = false;
    }

    // Capture thread.
    private void OnFrame(int myGeneration, ReadOnlySpan<byte> image)
    {
        byte[] target;
        lock (gate)
        {
            if (myGeneration != generation)
                return;
            target = back;
        }
        if (!decoder.TryDecode(image, ref target, out int width, out int height))
        {
            lock (gate)
                back = target;
            return;
        }
        lock (gate)
        {
            if (myGeneration != generation)
            {
                back = target;
                return;
            }
            back = ready;
            ready = target;
            readyWidth = width;
            readyHeight = height;
            hasNewFrame = true;
        }
    }

    private sealed class Sink(LiveCamera owner, int generation) : ICaptureSink
    {
        public void OnFrame(ReadOnlySpan<byte> image)
        {
            try
            {
                owner.OnFrame(generation, image);
            }
            catch (Exception e)
            {
                owner.log.Error("Camera: a frame could not be read", e);
            }
        }

        public void OnLost(CameraStatus reason, string message) => owner.Report(generation, reason, message);
    }
}
