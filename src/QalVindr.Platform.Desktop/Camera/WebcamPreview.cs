using System.Diagnostics;
using FlashCap;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Desktop.Camera;

/// <summary>
/// The desktop webcam as a camera preview: the first capture device, or the one at a given index.
/// </summary>
/// <remarks>
/// Frames arrive on the capture library's thread; each is converted to RGBA into a back buffer and handed over
/// under a lock. <see cref="Update"/>, called once a frame on the main thread, moves the newest one into
/// <see cref="Frame"/>. A device that cannot be opened, fails, or stops delivering frames is logged and reads as
/// not running; nothing here throws to the caller.
/// </remarks>
public sealed class WebcamPreview : ICameraPreview, IDisposable
{
    // A device that sends nothing for this long is taken as gone.
    private static readonly TimeSpan FrameTimeout = TimeSpan.FromSeconds(5);

    private readonly int deviceIndex;
    private readonly Lock gate = new();
    private readonly Picture frame = CameraFrame.NewPlaceholder();
    private CaptureDevice? device;
    private int generation;
    private bool wanted;
    private bool opened;
    private bool failed;
    private byte[] back = [];
    private byte[] ready = [];
    private int readyWidth;
    private int readyHeight;
    private bool hasNewFrame;
    private long lastFrameTicks;
    private long startTicks;
    private long frameNumber;
    private bool showsFrame;

    private readonly Logger log;

    // ---- Devices ----

    /// <param name="deviceIndex">Index of the capture device, in the order of <see cref="ListDevices"/>.</param>
    /// <param name="log">Where the camera's troubles are logged, from any thread.</param>
    public WebcamPreview(int deviceIndex, Logger log)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deviceIndex);
        this.deviceIndex = deviceIndex;
        this.log = log;
    }

    /// <summary>Names of the capture devices, in index order; empty when none can be listed.</summary>
    public static IReadOnlyList<string> ListDevices(Logger log)
    {
        try
        {
            return VideoDescriptors().Select(d => d.Name).ToArray();
        }
        catch (Exception e)
        {
            log.Error("Webcam: the capture devices could not be listed", e);
            return [];
        }
    }

    // ---- Preview ----

    /// <summary>True once the device is open and has not failed; a stopped or failed camera reads false.</summary>
    public bool IsRunning
    {
        get
        {
            lock (gate)
                return wanted && opened && !failed;
        }
    }

    public int Width => frame.Width;

    public int Height => frame.Height;

    public Picture Frame => frame;

    public long FrameNumber => frameNumber;

    public void Start()
    {
        int myGeneration;
        lock (gate)
        {
            if (wanted)
                return;
            wanted = true;
            opened = false;
            failed = false;
            hasNewFrame = false;
            startTicks = Stopwatch.GetTimestamp();
            lastFrameTicks = 0;
            myGeneration = ++generation;
        }
        // Opening can take a while; keep it off the main thread.
        _ = Task.Run(() => OpenAsync(myGeneration));
    }

    public void Stop()
    {
        CaptureDevice? toClose;
        lock (gate)
        {
            wanted = false;
            opened = false;
            hasNewFrame = false;
            generation++;
            toClose = device;
            device = null;
        }
        Close(toClose);
        ShowPlaceholder();
    }

    /// <summary>
    /// Main thread, once a frame: shows the newest frame, and notices a camera that has stopped sending frames.
    /// </summary>
    public void Update()
    {
        CaptureDevice? toClose = null;
        bool lost = false;
        lock (gate)
        {
            if (hasNewFrame)
            {
                var previous = frame.Pixels;
                frame.Replace(readyWidth, readyHeight, ready);
                ready = previous;
                hasNewFrame = false;
                frameNumber++;
                showsFrame = true;
            }
            if (wanted && opened && !failed)
            {
                long since = lastFrameTicks == 0 ? startTicks : lastFrameTicks;
                if (Stopwatch.GetElapsedTime(since) > FrameTimeout)
                {
                    failed = true;
                    lost = true;
                    toClose = device;
                    device = null;
                    generation++;
                }
            }
        }
        if (lost)
        {
            log.Error($"Webcam {deviceIndex}: no frame for {FrameTimeout.TotalSeconds:0} s; the camera is taken as gone.");
            Close(toClose);
            ShowPlaceholder();
        }
    }

    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination)
    {
        if (!IsRunning || !showsFrame)
            return false;
        return CameraFrame.CopyRect(frame.Pixels, frame.Width, frame.Height, x, y, width, height, destination);
    }

    public void Dispose() => Stop();

    // ---- Opening ----

    private static IEnumerable<CaptureDeviceDescriptor> VideoDescriptors() =>
        new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0);

    private async Task OpenAsync(int myGeneration)
    {
        try
        {
            var descriptor = VideoDescriptors().ElementAtOrDefault(deviceIndex);
            if (descriptor is null)
            {
                Fail(myGeneration, $"Webcam {deviceIndex}: no such capture device.");
                return;
            }
            var characteristics = ChooseCharacteristics(descriptor.Characteristics);
            if (characteristics is null)
            {
                Fail(myGeneration, $"Webcam {deviceIndex} ({descriptor.Name}): no picture format it offers can be read.");
                return;
            }
            var opening = await descriptor.OpenAsync(characteristics, scope => OnFrame(myGeneration, scope)).ConfigureAwait(false);
            await opening.StartAsync().ConfigureAwait(false);
            bool keep;
            lock (gate)
            {
                keep = myGeneration == generation && wanted;
                if (keep)
                {
                    device = opening;
                    opened = true;
                }
            }
            if (!keep)
            {
                Close(opening);
                return;
            }
            log.Info($"Webcam {deviceIndex}: {descriptor.Name} opened at {characteristics}.");
        }
        catch (Exception e)
        {
            Fail(myGeneration, $"Webcam {deviceIndex}: the camera could not be opened", e);
        }
    }

    private static VideoCharacteristics? ChooseCharacteristics(VideoCharacteristics[] offered)
    {
        const long target = 1280L * 720;
        return offered
            .Where(c => c.PixelFormat != PixelFormats.Unknown && c.Width > 0 && c.Height > 0)
            .OrderBy(c => (long)c.Width * c.Height <= target ? 0 : 1)
            .ThenByDescending(c => (long)c.Width * c.Height <= target ? (long)c.Width * c.Height : -(long)c.Width * c.Height)
            .ThenBy(c => c.IsCompression ? 1 : 0)
            .FirstOrDefault();
    }

    // ---- Capture ----

    // Capture thread.
    private void OnFrame(int myGeneration, PixelBufferScope scope)
    {
        try
        {
            var image = scope.Buffer.ReferImage();
            byte[] target;
            lock (gate)
            {
                if (myGeneration != generation)
                    return;
                target = back;
            }
            if (!FrameConverter.TryConvert(image.AsSpan(), ref target, out int width, out int height))
                return;
            lock (gate)
            {
                if (myGeneration != generation)
                    return;
                back = ready;
                ready = target;
                readyWidth = width;
                readyHeight = height;
                hasNewFrame = true;
                lastFrameTicks = Stopwatch.GetTimestamp();
            }
        }
        catch (Exception e)
        {
            log.Error($"Webcam {deviceIndex}: a frame could not be read", e);
        }
    }

    private void Fail(int myGeneration, string message, Exception? exception = null)
    {
        lock (gate)
        {
            if (myGeneration != generation)
                return;
            failed = true;
        }
        if (exception is null)
            log.Error(message);
        else
            log.Error(message, exception);
    }

    private void ShowPlaceholder()
    {
        CameraFrame.ShowPlaceholder(frame);
        showsFrame = false;
    }

    private void Close(CaptureDevice? toClose)
    {
        if (toClose is null)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                await toClose.StopAsync().ConfigureAwait(false);
                await toClose.DisposeAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                log.Error($"Webcam {deviceIndex}: closing the camera failed", e);
            }
        });
    }
}
