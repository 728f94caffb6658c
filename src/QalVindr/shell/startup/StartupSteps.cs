using QalVindr.Platform.Device;

namespace QalVindr.shell.startup;

/// <summary>
/// Runs the steps of start-up one after another; a step that fails is logged and the next one runs all the same,
/// so that a damaged file never leaves the app without its listeners, its windows or its catalogue.
/// </summary>
public sealed class StartupSteps(Logger log)
{
    public void Run(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            log.Error("Start-up went on after a failure while " + what + ": " + e);
        }
    }
}
