using System.Reflection;

namespace QalVindr.shell.commandline;

/// <summary>What the app calls itself towards the engine, the machine and the servers it talks to.</summary>
public static class AppIdentity
{
    /// <summary>The window title and the name of the per-user data folder.</summary>
    public const string Name = "QalVindr";

    /// <summary>The log file in the data folder.</summary>
    public const string LogFileName = "qalvindr.log";

    /// <summary>The start of a screenshot's file name.</summary>
    public const string ScreenshotFilePrefix = "qalvindr-";

    /// <summary>The app's version as built, without the commit ("0.1.0").</summary>
    public static string Version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppIdentity).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>How the app's downloads name themselves to servers: "QalVindr/0.1.0".</summary>
    public static string UserAgent { get; } = Name + "/" + Version;
}
