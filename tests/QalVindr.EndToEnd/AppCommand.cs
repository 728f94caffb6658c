namespace QalVindr.EndToEnd;

/// <summary>
/// How a test starts the program: the test build through dotnet, or an installed copy (under Wine, say), with
/// the environment it needs and the way it spells the test's file paths.
/// </summary>
internal sealed record AppCommand(string FileName, string[] LeadingArguments, IReadOnlyDictionary<string, string> Environment, Func<string, string> PathForApp)
{
    /// <summary>
    /// For the installer and Wine's own tools: no offers to download Wine's .NET and browser engines while the
    /// prefix is made, and no menu entries or icons written into the user's desktop for the installer's shortcut.
    /// </summary>
    public const string WineSetupOverrides = "mscoree=;mshtml=;winemenubuilder.exe=d";

    /// <summary>
    /// For the program: Wine's loader needs its mscoree to map the runtime's IL-only assemblies, so that stays; a
    /// crash ends the program instead of waiting in Wine's debugger.
    /// </summary>
    public const string WineAppOverrides = "winemenubuilder.exe=d;winedbg.exe=d";

    /// <summary>The app as built beside the tests.</summary>
    public static AppCommand TestBuild { get; } =
        new("dotnet", [Path.Combine(AppContext.BaseDirectory, "qalvindr.dll")], new Dictionary<string, string>(), p => p);

    /// <summary>
    /// A Windows program run by Wine in <paramref name="prefix"/>; Wine shows the Unix root as drive Z:. The
    /// runtime's double mapping of generated code (W^X) is off: Wine's emulation of it breaks when a compiled
    /// expression is collected ("Internal CLR error" in a finalizer), which Windows itself does not do.
    /// </summary>
    public static AppCommand Wine(string wine, string prefix, string windowsProgram) =>
        new(wine, [windowsProgram], new Dictionary<string, string> { ["WINEPREFIX"] = prefix, ["TMPDIR"] = WineTemp(prefix), ["WINEDEBUG"] = "-all", ["DOTNET_EnableWriteXorExecute"] = "0", ["WINEDLLOVERRIDES"] = WineAppOverrides },
            p => "Z:" + Path.GetFullPath(p).Replace('/', '\\'));

    /// <summary>
    /// The temp folder of Wine's own programs for <paramref name="prefix"/>, beside it: Debian's Wine keeps a
    /// folder of its own in the temp folder for every start, which would outlive the test in the system's.
    /// </summary>
    public static string WineTemp(string prefix) =>
        Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefix))!, "tmp")).FullName;
}
