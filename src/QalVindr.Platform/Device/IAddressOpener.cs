namespace QalVindr.Platform.Device;

/// <summary>Opens an address with the device's default handler, for example a web page in the browser.</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was handed to the system; false when it was refused or could not be opened.</summary>
    bool Open(string address);

    /// <summary>
    /// Shows the folder <paramref name="path"/> in the system's file manager; true when it was handed over. An
    /// opener that cannot show folders answers false.
    /// </summary>
    bool OpenFolder(string path) => false;
}
