using System.CommandLine;

namespace QalVindr.shell.commandline;

/// <summary>"qalvindr demo": opens the scene that exercises the UI toolkit instead of the app.</summary>
public static class ToolkitDemoCommand
{
    public const string NAME = "demo";

    /// <summary>
    /// The command definition; <paramref name="openWindow"/> shows the demo scene with the chosen data folder (null
    /// for the usual one) and returns the exit code.
    /// </summary>
    public static Command Create(Func<string?, int> openWindow)
    {
        var dataDir = AppOptions.DataDirOption();
        var command = new Command(NAME, "Opens a window that exercises the UI toolkit: lists, wrapped text, input field, slider, pictures, icons.")
        {
            dataDir,
        };
        command.SetAction(parse => openWindow(parse.GetValue(dataDir)));
        return command;
    }
}
