namespace QalVindr.Platform.Device;

/// <summary>A service that buffers output and can be made to write it out, as at quit.</summary>
public interface IFlushable
{
    void Flush();
}
