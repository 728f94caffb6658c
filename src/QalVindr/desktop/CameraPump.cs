using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.scan;

namespace QalVindr.desktop;

/// <summary>
/// Feeds the cameras once a frame: brings in the live camera's newest frame (and lets it keep its timers on the
/// host's clock), holds up pictures dropped on the window, and steps through a folder of pictures with the arrow
/// keys while the scan window is shown.
/// </summary>
public sealed class CameraPump : Component
{
    public CameraSetup? cameras;
    public ScanScreenBehaviour? scanScreen;

    protected override void OnFrame()
    {
        if (cameras == null)
            return;
        cameras.Live?.Update(Time.Time);
        var input = Scene!.Input;
        foreach (var file in input.DroppedFiles)
        {
            var error = cameras.Card.HoldUpFile(file);
            if (error != null)
                scanScreen?.showMessage(error);
        }
        if (scanScreen is { IsActiveAndEnabled: true } && cameras.Card.Files.Count > 1)
        {
            if (input.WasPressed(Key.Right))
                cameras.Card.Next();
            else if (input.WasPressed(Key.Left))
                cameras.Card.Previous();
        }
        cameras.Camera.Update();
    }
}
