using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;

namespace QalVindr.shell.startup;

/// <summary>Runs the camera preview while its object is shown and stops it when the object is hidden.</summary>
public sealed class DeviceCamera : Component
{
    /// <summary>The camera preview; null when the machine has no camera.</summary>
    public ICameraPreview? Preview;

    protected override void OnShown()
    {
        if (Preview == null)
        {
            Log.Info("No camera preview to start.");
            return;
        }
        Preview.Start();
        Log.Info("Camera preview started.");
    }

    protected override void OnHidden()
    {
        // A camera in trouble is not running but keeps trying to open again: stop that too.
        if (Preview == null)
            return;
        Preview.Stop();
        Log.Info("Camera preview stopped.");
    }
}
