namespace QalVindr.EndToEnd;

/// <summary>
/// What a test of the real window starts from: xdotool for the pointer and keys, a private X display, and a data
/// folder of the test's own (made when the app starts), removed with the session before the display stops.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private WindowSession(string xdotool, XDisplay display, string dataDir)
    {
        Xdotool = xdotool;
        Display = display;
        DataDir = dataDir;
    }

    public string Xdotool { get; }

    public XDisplay Display { get; }

    public string DataDir { get; }

    /// <summary>Where the app saves its screenshots, inside the data folder.</summary>
    public string Shots => Path.Combine(DataDir, "shots");

    /// <param name="purpose">A word for the data folder's name ("keys", "tap"), telling leftovers of one test from another's.</param>
    public static WindowSession Open(string purpose)
    {
        var xdotool = Tools.Require("xdotool", "xdotool");
        var display = XDisplay.Acquire(privateServer: true);
        return new WindowSession(xdotool, display, Path.Combine(Path.GetTempPath(), $"qalvindr-{purpose}-{Guid.NewGuid():N}"));
    }

    /// <summary>Starts the app on this session's display and data folder; see <see cref="RunningApp.Start"/>.</summary>
    public RunningApp Start(string? window = "450x800", params string[] args) => RunningApp.Start(Display.Name, Xdotool, DataDir, Shots, window, args);

    /// <summary>Starts the app without --window, so it opens where it was left.</summary>
    public RunningApp StartRemembering() => RunningApp.StartRemembering(Display.Name, Xdotool, DataDir, Shots);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        finally
        {
            Display.Dispose();
        }
    }
}
