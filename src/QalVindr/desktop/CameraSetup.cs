using QalVindr.Platform.Camera;
using QalVindr.Platform.Desktop.Camera;
using QalVindr.Platform.Device;
using QalVindr.shell.commandline;

namespace QalVindr.desktop;

/// <summary>
/// The cameras of a run: a still card camera always (dropped pictures, <c>--camera PATH</c>, the demo tray)
/// held in front of a live camera when there is one: the webcams, or a recorded stream played as a webcam.
/// </summary>
public sealed class CameraSetup : IDisposable
{
    /// <summary>File name endings of recorded Motion-JPEG streams.</summary>
    public static readonly string[] RecordingExtensions = [".mjpeg", ".mjpg"];

    private CameraSetup(CardOverLiveCamera camera, LiveCamera? live, bool offerDemoTray, string? unopenedCamera = null)
    {
        UnopenedCamera = unopenedCamera;
        Camera = camera;
        Live = live;
        OfferDemoTray = offerDemoTray;
    }

    /// <summary>What the scanner looks through.</summary>
    public CardOverLiveCamera Camera { get; }

    /// <summary>The still camera that holds pictures up.</summary>
    public StillPictureCamera Card => Camera.Card;

    /// <summary>The webcams, or the recording, behind the card; null when there is neither.</summary>
    public LiveCamera? Live { get; }

    /// <summary>True when neither a live camera nor pictures were given, so the scan window offers printed demo codes.</summary>
    public bool OfferDemoTray { get; }

    /// <summary>The camera the command line named that could not be opened (a missing picture, an absent webcam); the tray is offered then.</summary>
    public string? UnopenedCamera { get; }

    /// <summary>
    /// Chooses the cameras for <paramref name="cameraOption"/>: "webcam:N" opens webcam N; a recording
    /// (".mjpeg") is played at <paramref name="framesPerSecond"/>; a file or a folder of pictures is held up (a
    /// folder is stepped through); nothing opens the webcam named <paramref name="chosenCamera"/>, else the first.
    /// </summary>
    /// <param name="listWebcams">Lists the webcams; the machine's when not given.</param>
    /// <param name="jpegDecoder">Decodes the live camera's JPEG frames; the native one when not given (the managed one where it cannot load).</param>
    public static CameraSetup Create(string? cameraOption, Logger log, double? framesPerSecond = null, string? chosenCamera = null,
        Func<IReadOnlyList<ICaptureSource>>? listWebcams = null, IJpegDecoder? jpegDecoder = null)
    {
        listWebcams ??= () => WebcamSource.List(log);
        var decoder = new CameraFrameDecoder(jpegDecoder ?? new FirstUseJpegDecoder(() => SkiaJpegDecoder.CreateOrManaged(log)));
        if (cameraOption != null && AppOptions.TryParseWebcam(cameraOption, out _, out var index))
        {
            var webcams = listWebcams();
            if (webcams.Count <= index)
            {
                log.Warning("There is no webcam " + index + "; the scan window offers the demo catalogue's printed codes.");
                return TrayOnly(log, cameraOption);
            }
            return WithLive(new LiveCamera(webcams, log, decoder, index), log);
        }
        if (cameraOption != null && !Directory.Exists(cameraOption) && !File.Exists(cameraOption))
        {
            log.Warning("The camera picture '" + cameraOption + "' does not exist; the scan window offers the demo catalogue's printed codes.");
            return TrayOnly(log, cameraOption);
        }
        if (cameraOption != null && IsRecording(cameraOption))
        {
            var recording = new RecordedCamera(cameraOption, framesPerSecond ?? RecordedCamera.DefaultFramesPerSecond);
            log.Info($"Camera: the recording '{cameraOption}' is played at {recording.FramesPerSecond:0.##} frames a second.");
            return WithLive(new LiveCamera([recording], log, decoder), log);
        }
        if (cameraOption != null)
            return new CameraSetup(new CardOverLiveCamera(StillCameraFor(cameraOption, log), null), null, false);

        var found = listWebcams();
        if (found.Count > 0)
        {
            log.Info("Webcams: " + string.Join(", ", found.Select(w => "'" + w.Name + "'")) + ".");
            int chosen = Math.Max(0, found.ToList().FindIndex(w => w.Name == chosenCamera));
            return WithLive(new LiveCamera(found, log, decoder, chosen), log);
        }
        log.Info("No webcam found: the scan window offers the demo catalogue's printed codes.");
        return TrayOnly(log, null);
    }

    /// <summary>True for a file name that ends as a recorded Motion-JPEG stream does.</summary>
    public static bool IsRecording(string path) =>
        RecordingExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && File.Exists(path);

    private static CameraSetup WithLive(LiveCamera live, Logger log) =>
        new(new CardOverLiveCamera(new StillPictureCamera { Log = log }, live), live, false);

    private static CameraSetup TrayOnly(Logger log, string? unopened) =>
        new(new CardOverLiveCamera(new StillPictureCamera { Log = log }, null), null, true, unopened);

    private static StillPictureCamera StillCameraFor(string path, Logger log)
    {
        if (Directory.Exists(path))
            return StillPictureCamera.FromFolder(path, log);
        return new StillPictureCamera([path]) { Log = log };
    }

    public void Dispose() => Live?.Dispose();
}
