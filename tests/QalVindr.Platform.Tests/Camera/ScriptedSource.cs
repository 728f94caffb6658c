using QalVindr.Platform.Camera;

namespace QalVindr.Platform.Tests.Camera;

/// <summary>A capture source the test drives: it fails to open with a given reason, or opens and sends what it is told.</summary>
public sealed class ScriptedSource(string name) : ICaptureSource
{
    private ICaptureSink? sink;

    public string Name { get; } = name;

    /// <summary>When set, the next openings fail with this reason.</summary>
    public CameraStatus? FailWith { get; set; }

    public int Opens { get; private set; }

    public int Closes { get; private set; }

    public bool IsOpen => sink != null;

    public void Open(ICaptureSink sink)
    {
        Opens++;
        if (FailWith is { } reason)
            throw new CameraOpenException(reason, $"'{Name}' scripted to fail: {reason}");
        this.sink = sink;
    }

    public void Close()
    {
        Closes++;
        sink = null;
    }

    /// <summary>Sends a frame as the device's capture thread would; false when the source is not open.</summary>
    public bool Send(byte[] image)
    {
        var to = sink;
        to?.OnFrame(image);
        return to != null;
    }

    /// <summary>The device goes away while open.</summary>
    public void Unplug()
    {
        sink?.OnLost(CameraStatus.Unplugged, $"'{Name}' was unplugged");
        sink = null;
    }
}
