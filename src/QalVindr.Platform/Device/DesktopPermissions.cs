namespace QalVindr.Platform.Device;

/// <summary>Desktop systems grant camera access outside the app, so every permission counts as granted.</summary>
public sealed class DesktopPermissions : IPermissions
{
    public bool IsGranted(string permission) => true;

    public PermissionAnswer Request(string permission) => PermissionAnswer.Granted;
}
