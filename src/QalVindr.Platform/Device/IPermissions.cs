namespace QalVindr.Platform.Device;

/// <summary>Runtime permissions of the device, such as the camera.</summary>
public interface IPermissions
{
    bool IsGranted(string permission);

    /// <summary>Puts the request to the user and returns the answer; blocks until the user answers.</summary>
    PermissionAnswer Request(string permission);
}
