using QalVindr.Platform.Camera;

namespace QalVindr.scan;

/// <summary>
/// Keeps the scan window's camera picture on the current frame and fits the viewfinder over the square that the
/// scan controller samples: the centred square whose side is the frame's shorter side.
/// </summary>
public sealed class ScanViewfinder : Component
{
    public ICameraPreview? camera;
    public ImageView? picture;
    public UIObject? viewfinder;

    /// <summary>Shown instead of the black placeholder until the camera has a picture.</summary>
    public UIObject? waiting;

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (camera == null || picture == null || viewfinder == null)
            return;
        picture.Picture = camera.Frame;
        var (_, fitted) = ImageView.FitInside(Vector2.Zero, picture.Rect.Size, camera.Width, camera.Height);
        float side = MathF.Min(fitted.X, fitted.Y);
        viewfinder.Rect.SizeDelta = new Vector2(side, side);
        var frame = camera.Frame;
        bool placeholder = frame.Width == CameraFrame.PlaceholderSide && frame.Height == CameraFrame.PlaceholderSide;
        viewfinder.SetActive(camera.IsRunning && !(placeholder && waiting != null));
        waiting?.SetActive(placeholder);
    }
}
