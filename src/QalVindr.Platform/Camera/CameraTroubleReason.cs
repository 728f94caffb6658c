namespace QalVindr.Platform.Camera;

/// <summary>
/// Reads why a camera could not be opened from what the system said: capture libraries report a busy, refused or
/// vanished device as an exception whose code or message carries the system's error.
/// </summary>
public static class CameraTroubleReason
{
    // Windows: ERROR_BUSY, ERROR_SHARING_VIOLATION, MF_E_VIDEO_RECORDING_DEVICE_PREEMPTED (another program took it),
    // NS_E_VIDEODEVICE_BUSY.
    private static readonly int[] BusyCodes = [unchecked((int)0x800700AA), unchecked((int)0x80070020), unchecked((int)0xC00D3EA3), unchecked((int)0xC00D1B64)];

    // Windows: E_ACCESSDENIED, which the privacy settings give.
    private static readonly int[] RefusedCodes = [unchecked((int)0x80070005)];

    // Windows: ERROR_DEVICE_NOT_CONNECTED, ERROR_FILE_NOT_FOUND, ERROR_GEN_FAILURE (removed while in use),
    // MF_E_VIDEO_RECORDING_DEVICE_INVALIDATED.
    private static readonly int[] GoneCodes = [unchecked((int)0x8007048F), unchecked((int)0x80070002), unchecked((int)0x8007001F), unchecked((int)0xC00D3EA2)];

    /// <summary>The status an opening failure stands for; <see cref="CameraStatus.Failed"/> when it cannot be told.</summary>
    public static CameraStatus FromException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        for (var e = exception; e != null; e = e.InnerException)
        {
            var reason = FromCode(e.HResult);
            if (reason == CameraStatus.Failed)
                reason = FromMessage(e.Message);
            if (reason != CameraStatus.Failed)
                return reason;
        }
        return CameraStatus.Failed;
    }

    /// <summary>The status a system error code stands for; <see cref="CameraStatus.Failed"/> for any other code.</summary>
    public static CameraStatus FromCode(int code) =>
        BusyCodes.Contains(code) ? CameraStatus.Busy
        : RefusedCodes.Contains(code) ? CameraStatus.Refused
        : GoneCodes.Contains(code) ? CameraStatus.Unplugged
        : CameraStatus.Failed;

    /// <summary>The status that the words of an error message stand for (Linux and macOS errors come as text).</summary>
    public static CameraStatus FromMessage(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Has(message, "EBUSY") || Has(message, "busy") || Has(message, "in use") || Has(message, "locked"))
            return CameraStatus.Busy;
        if (Has(message, "EACCES") || Has(message, "EPERM") || Has(message, "access denied") || Has(message, "permission")
            || Has(message, "not authorized") || Has(message, "denied"))
            return CameraStatus.Refused;
        if (Has(message, "ENODEV") || Has(message, "ENOENT") || Has(message, "ENXIO") || Has(message, "no such device")
            || Has(message, "not connected") || Has(message, "disconnected") || Has(message, "not found"))
            return CameraStatus.Unplugged;
        return CameraStatus.Failed;
    }

    private static bool Has(string message, string word) => message.Contains(word, StringComparison.OrdinalIgnoreCase);
}
