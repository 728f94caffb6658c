using QalVindr.Platform.Camera;

namespace QalVindr.scan;

/// <summary>
/// Keeps the scan window's camera picture on the current frame and fits the viewfinder over the square that the
/// scan controller samples: the centred square whose side is the frame's shorter side.
/// </summary>
public sealed class ScanViewfinder : Component
{
    public ICameraPreview? Camera;
    public ImageView? Picture;
    public UIObject? Viewfinder;

    /// <summary>Shown instead of the black placeholder until the camera has a picture.</summary>
    public UIObject? Waiting;

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (Camera == null || Picture == null || Viewfinder == null)
            return;
        Picture.Picture = Camera.Frame;
        var (_, fitted) = ImageView.FitInside(Vector2.Zero, Picture.Rect.Size, Camera.Width, Camera.Height);
        float side = MathF.Min(fitted.X, fitted.Y);
        Viewfinder.Rect.SizeDelta = new Vector2(side, side);
        var frame = Camera.Frame;
        bool placeholder = frame.Width == CameraFrame.PlaceholderSide && frame.Height == CameraFrame.PlaceholderSide;
        Viewfinder.SetActive(Camera.IsRunning && !(placeholder && Waiting != null));
        Waiting?.SetActive(placeholder);
    }
}
