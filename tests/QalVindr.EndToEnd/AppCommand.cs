namespace QalVindr.EndToEnd;

/// <summary>
/// How a test starts the program: the test build through dotnet, or an installed copy (under Wine, say), with
/// the environment it needs and the way it spells the test's file paths.
/// </summary>
internal sealed record AppCommand(string FileName, string[] LeadingArguments, IReadOnlyDictionary<string, string> Environment, Func<string, string> PathForApp)
{
    /// <summary>The app as built beside the tests.</summary>
    public static AppCommand TestBuild { get; } =
        new("dotnet", [Path.Combine(AppContext.BaseDirectory, "qalvindr.dll")], new Dictionary<string, string>(), p => p);

    /// <summary>
    /// A Windows program run by Wine in <paramref name="prefix"/>; Wine shows the Unix root as drive Z:. The
    /// runtime's double mapping of generated code (W^X) is off: Wine's emulation of it breaks when a compiled
    /// expression is collected ("Internal CLR error" in a finalizer), which Windows itself does not do.
    /// </summary>
    public static AppCommand Wine(string wine, string prefix, string windowsProgram) =>
        new(wine, [windowsProgram], new Dictionary<string, string> { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all", ["DOTNET_EnableWriteXorExecute"] = "0" },
            p => "Z:" + Path.GetFullPath(p).Replace('/', '\\'));
}
