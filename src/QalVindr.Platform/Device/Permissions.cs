namespace QalVindr.Platform.Device;

/// <summary>The permission service in use.</summary>
public static class Permissions
{
    /// <summary>How many times a refused permission is asked for before start-up goes on without it.</summary>
    public const int MaxRequests = 3;

    private static IPermissions service = new DesktopPermissions();

    public static IPermissions Service
    {
        get => service;
        set => service = value ?? new DesktopPermissions();
    }
}
