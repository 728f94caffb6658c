using System.CommandLine;

namespace QalVindr.shell.commandline;

/// <summary>
/// "qalvindr icons DIR": draws the app's mark into the icon files the published builds carry: PNG files of
/// 16 to 256 pixels and a Windows .ico holding them. Run it after changing the mark.
/// </summary>
public static class IconsCommand
{
    public const string NAME = "icons";

    /// <summary>The sides, in pixels, of the icon's images.</summary>
    public static readonly int[] Sides = [16, 24, 32, 48, 64, 128, 256];

    /// <param name="write">Writes the icon files into the given folder and returns the exit code.</param>
    public static Command Create(Func<string, int> write)
    {
        var folder = new Argument<string>("folder") { Description = "Where the icon files go." };
        var command = new Command(NAME, "Writes the app's icon files (PNG and .ico) into a folder.") { folder };
        command.Hidden = true;
        command.SetAction(parse => write(parse.GetValue(folder)!));
        return command;
    }
}
