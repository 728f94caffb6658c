
namespace QalVindr.shell.commandline;

/// <summary>The program's exit statuses, the same for every command.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>Something went wrong while running: no display, a file that could not be written, a port in use.</summary>
    public const int Failure = 1;

    /// <summary>The command line itself was wrong: an unknown option, a value out of range, a missing argument.</summary>
    public const int UsageError = 2;
}
