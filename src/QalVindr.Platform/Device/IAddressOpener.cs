namespace QalVindr.Platform.Device;

/// <summary>Opens an address with the device's default handler, for example a web page in the browser.</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was handed to the system; false when it was refused or could not be opened.</summary>
    bool Open(string address);
}
