namespace QalVindr.Platform.Camera;

/// <summary>A device that delivers frames: a webcam, or a recording standing in for one.</summary>
/// <remarks><see cref="Open"/> and <see cref="Close"/> are called on a worker thread, never at the same time.</remarks>
public interface ICaptureSource
{
    /// <summary>The name shown to the user and kept as the chosen camera.</summary>
    string Name { get; }

    /// <summary>Opens the device and starts sending frames to <paramref name="sink"/>.</summary>
    /// <exception cref="CameraOpenException">The device is gone, busy, refused or offers nothing readable.</exception>
    void Open(ICaptureSink sink);

    /// <summary>Stops the frames; after it returns the sink is not called again. Safe when not open.</summary>
    void Close();
}
