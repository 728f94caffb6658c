using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Hosting;

/// <summary>Runs a scene frame after frame: the desktop window or the headless test host.</summary>
public interface IHost
{
    Scene Scene { get; }

    /// <summary>The platform services this host hands to its scene.</summary>
    HostServices Services { get; }

    /// <summary>Asks the host to stop after the current frame (closes the window on the desktop).</summary>
    void Quit();

    bool QuitRequested { get; }
}
