using QalVindr.language;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Desktop.Camera;
using QalVindr.Platform.Device;
using QalVindr.shell;

namespace QalVindr.desktop;

/// <summary>
/// The cameras of a run: a still card camera always (dropped pictures, <c>--camera PATH</c>, the demo tray)
/// held in front of a webcam when there is one.
/// </summary>
public sealed class CameraSetup : IDisposable
{
    private CameraSetup(CardOverLiveCamera camera, WebcamPreview? webcam, bool offerDemoTray, string? unopenedCamera = null)
    {
        UnopenedCamera = unopenedCamera;
        Camera = camera;
        Webcam = webcam;
        OfferDemoTray = offerDemoTray;
    }

    /// <summary>What the scanner looks through.</summary>
    public CardOverLiveCamera Camera { get; }

    /// <summary>The still camera that holds pictures up.</summary>
    public StillPictureCamera Card => Camera.Card;

    public WebcamPreview? Webcam { get; }

    /// <summary>True when neither a webcam nor pictures were given, so the scan window offers printed demo codes.</summary>
    public bool OfferDemoTray { get; }

    /// <summary>The camera the command line named that could not be opened (a missing picture, an absent webcam); the tray is offered then.</summary>
    public string? UnopenedCamera { get; }

    /// <summary>
    /// Chooses the cameras for <paramref name="cameraOption"/>: "webcam:N" opens webcam N; a file or a folder of
    /// pictures is held up (a folder is stepped through); nothing opens the first webcam if there is one.
    /// </summary>
    public static CameraSetup Create(string? cameraOption, Logger log)
    {
        if (cameraOption != null && AppOptions.TryParseWebcam(cameraOption, out _, out var index))
        {
            if (WebcamPreview.ListDevices(log).Count <= index)
            {
                log.Warning("There is no webcam " + index + "; the scan window offers the demo catalogue's printed codes.");
                return new CameraSetup(new CardOverLiveCamera(new StillPictureCamera { Log = log }, null), null, true, cameraOption);
            }
            var webcam = new WebcamPreview(index, log);
            return new CameraSetup(new CardOverLiveCamera(new StillPictureCamera { Log = log }, webcam), webcam, false);
        }
        if (cameraOption != null && !Directory.Exists(cameraOption) && !File.Exists(cameraOption))
        {
            log.Warning("The camera picture '" + cameraOption + "' does not exist; the scan window offers the demo catalogue's printed codes.");
            return new CameraSetup(new CardOverLiveCamera(new StillPictureCamera { Log = log }, null), null, true, cameraOption);
        }
        if (cameraOption != null)
            return new CameraSetup(new CardOverLiveCamera(StillCameraFor(cameraOption, log), null), null, false);

        if (WebcamPreview.ListDevices(log).Count > 0)
        {
            var webcam = new WebcamPreview(0, log);
            return new CameraSetup(new CardOverLiveCamera(new StillPictureCamera { Log = log }, webcam), webcam, false);
        }
        log.Info("No webcam found: the scan window offers the demo catalogue's printed codes.");
        return new CameraSetup(new CardOverLiveCamera(new StillPictureCamera { Log = log }, null), null, true);
    }

    private static StillPictureCamera StillCameraFor(string path, Logger log)
    {
        if (Directory.Exists(path))
            return StillPictureCamera.FromFolder(path, log);
        if (File.Exists(path))
            return new StillPictureCamera([path]) { Log = log };
        log.Warning("The camera picture '" + path + "' does not exist; the camera sees nothing until a picture is dropped.");
        return new StillPictureCamera { Log = log };
    }

    public void Dispose() => Webcam?.Dispose();
}
