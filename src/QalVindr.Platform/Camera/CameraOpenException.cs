namespace QalVindr.Platform.Camera;

/// <summary>A capture source could not be opened, with the reason as the scan screen tells it.</summary>
public sealed class CameraOpenException : Exception
{
    public CameraOpenException(CameraStatus reason, string message, Exception? inner = null)
        : base(message, inner) => Reason = reason;

    /// <summary>One of <see cref="CameraStatus.Unplugged"/>, <see cref="CameraStatus.Busy"/>,
    /// <see cref="CameraStatus.Refused"/> or <see cref="CameraStatus.Unreadable"/>.</summary>
    public CameraStatus Reason { get; }
}
