/*
 * Keeps one process-wide opener, the system one until another is set.
 */
namespace QalVindr.Platform.Device;

/// <summary>The address opener in use.</summary>
public static class AddressOpener
{
    private static IAddressOpener service = new SystemAddressOpener();

    public static IAddressOpener Service
    {
        get => service;
        // Setting null installs a new system opener, so readers never get null.
        set => service = value ?? new SystemAddressOpener();
    }
}
