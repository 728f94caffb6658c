namespace QalVindr.Platform.Camera;

/// <summary>What a live camera is doing, as the scan screen tells it.</summary>
public enum CameraStatus
{
    /// <summary>Not started, or stopped.</summary>
    Off,

    /// <summary>Being opened, or open with no readable frame yet (for less than the no-picture wait).</summary>
    Opening,

    /// <summary>Frames arrive and are shown.</summary>
    Showing,

    /// <summary>Open, but no readable frame for a while: frames that cannot be read, or none at all.</summary>
    NoPicture,

    /// <summary>The camera went away while in use, or is not there when it is opened again.</summary>
    Unplugged,

    /// <summary>Another program holds the camera.</summary>
    Busy,

    /// <summary>The system refused access (privacy settings, device permissions).</summary>
    Refused,

    /// <summary>The camera offers no picture format the app can read.</summary>
    Unreadable,

    /// <summary>The camera could not be opened for another reason (the log has the detail).</summary>
    Failed,
}
