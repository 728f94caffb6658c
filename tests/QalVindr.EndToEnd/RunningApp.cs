using System.Diagnostics;
using System.Text;

namespace QalVindr.EndToEnd;

/// <summary>
/// The real app in its own process on an X display, with a fresh data folder and its automation map, driven with
/// xdotool as a user would: pointer presses held for a few frames, typed text, keys. Every wait polls a
/// condition with a deadline and reports what the window showed when it ran out.
/// </summary>
internal sealed class RunningApp : IDisposable
{
    /// <summary>Raylib reads button state once a frame, so a click is held over several frames.</summary>
    private const int PressMilliseconds = 80;
    // Generous: a loaded CI machine can take many seconds to start the app or download a picture.
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly string display;
    private readonly string xdotool;
    private readonly string mapPath;
    private readonly string workingDirectory;
    private readonly string screenshotFolder;
    private string? windowId;
    private int shots;

    private RunningApp(Process process, string display, string xdotool, string dataDir, string mapPath, string workingDirectory, string screenshotFolder)
    {
        this.process = process;
        this.display = display;
        this.xdotool = xdotool;
        this.mapPath = mapPath;
        this.workingDirectory = workingDirectory;
        this.screenshotFolder = screenshotFolder;
        DataDir = dataDir;
    }

    public string DataDir { get; }

    /// <summary>The app's process id.</summary>
    public int ProcessId => process.Id;

    public ScreenMap Map { get; private set; } = ScreenMap.Empty;

    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <param name="window">The window's size, as the command line takes it; null starts without --window, so the
    /// app opens where it was left (or at its usual size).</param>
    public static RunningApp Start(string display, string xdotool, string dataDir, string screenshotFolder, string? window = "450x800", params string[] args)
    {
        return Launch(display, xdotool, dataDir, screenshotFolder, window, args);
    }

    /// <summary>Starts the app as <see cref="Start"/> does, under the locale <paramref name="locale"/> (LANG, such as "pt_BR.UTF-8").</summary>
    public static RunningApp StartInLocale(string locale, string display, string xdotool, string dataDir, string screenshotFolder, string? window = "450x800") =>
        Launch(display, xdotool, dataDir, screenshotFolder, window, [], locale);

    /// <summary>Starts the app without --window, so it opens where it was left (or at its usual size).</summary>
    public static RunningApp StartRemembering(string display, string xdotool, string dataDir, string screenshotFolder) =>
        Launch(display, xdotool, dataDir, screenshotFolder, window: null, []);

    /// <summary>Starts the program that <paramref name="command"/> names, an installed copy for instance.</summary>
    public static RunningApp StartCommand(AppCommand command, string display, string xdotool, string dataDir, string screenshotFolder, string? window = "450x800") =>
        Launch(display, xdotool, dataDir, screenshotFolder, window, [], command: command);

    private static RunningApp Launch(string display, string xdotool, string dataDir, string screenshotFolder, string? window, string[] args, string locale = "en_US.UTF-8", AppCommand? command = null)
    {
        command ??= AppCommand.TestBuild;
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(screenshotFolder);
        var mapPath = Path.Combine(Path.GetDirectoryName(dataDir)!, Path.GetFileName(dataDir) + "-map.json");
        // Raylib saves its own copy of every F12 screenshot into the working folder; it goes with this one.
        var workingDirectory = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(dataDir)!, Path.GetFileName(dataDir) + "-work")).FullName;
        var start = new ProcessStartInfo(command.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in command.LeadingArguments)
            start.ArgumentList.Add(a);
        var size = window == null ? [] : new[] { "--window", window };
        foreach (var a in new[] { "--data-dir", command.PathForApp(dataDir), "--automation-map", command.PathForApp(mapPath) }.Concat(size).Concat(args))
            start.ArgumentList.Add(a);
        foreach (var (name, value) in command.Environment)
            start.Environment[name] = value;
        start.Environment["DISPLAY"] = display;
        // The app's texts follow the locale: each run names its own, whatever the machine's is.
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment["LANG"] = locale;
        // The runtime removes its diagnostic pipes and socket from the temp folder only on a normal exit; a test
        // that ends the app early would leave them behind.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        var process = new Process { StartInfo = start };
        var app = new RunningApp(process, display, xdotool, dataDir, mapPath, workingDirectory, screenshotFolder);
        process.OutputDataReceived += (_, e) => app.Append(e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    private void Append(string? line)
    {
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    /// <summary>Polls the map until <paramref name="condition"/> holds; fails with the last map and the app's output.</summary>
    public ScreenMap WaitFor(string what, Func<ScreenMap, bool> condition, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (true)
        {
            if (process.HasExited)
                Assert.Fail($"The app ended (exit code {process.ExitCode}) while waiting for {what}.\n{Output}");
            Refresh();
            if (condition(Map))
                return Map;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Timed out waiting for {what}.\nLast map: {Map}\nApp output:\n{Tail(Output)}");
            Thread.Sleep(40);
        }
    }

    public ScreenMap WaitForWindow(string window) => WaitFor(window + " to be shown", m => m.IsShown(window));

    /// <summary>Waits for the object at <paramref name="path"/> to be visible and clicks its centre.</summary>
    public void Click(string path)
    {
        var target = WaitFor(path + " to be visible", m => m.Find(path) is { Interactable: not false })!.Find(path)!;
        ClickAt(target);
    }

    public void ClickAt(ScreenObject target)
    {
        var (x, y) = target.Centre;
        Xdo("mousemove", "--window", Window(), x.ToString(), y.ToString(),
            "mousedown", "1", "sleep", (PressMilliseconds / 1000.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");
    }

    /// <summary>
    /// Clicks the centre of the object at <paramref name="path"/> with no hold, the way a touchpad tap arrives:
    /// press and release within one frame.
    /// </summary>
    public void Tap(string path)
    {
        var target = WaitFor(path + " to be visible", m => m.Find(path) is { Interactable: not false })!.Find(path)!;
        var (x, y) = target.Centre;
        Xdo("mousemove", "--window", Window(), x.ToString(), y.ToString(), "click", "1");
    }

    /// <summary>Turns the wheel <paramref name="notches"/> times over the centre of <paramref name="target"/>, towards the page's end when positive.</summary>
    public void Wheel(ScreenObject target, int notches)
    {
        var (x, y) = target.Centre;
        Xdo("mousemove", "--window", Window(), x.ToString(), y.ToString(), "click", "--repeat", Math.Abs(notches).ToString(), "--delay", "30", notches > 0 ? "5" : "4");
    }

    public void Type(string text) => Xdo("type", "--delay", "60", text);

    public void Key(string key) => Xdo("key", key);

    /// <summary>Presses and releases <paramref name="chord"/> with no delay at all, so it all arrives within one frame.</summary>
    public void QuickKey(string chord) => Xdo("key", "--delay", "0", chord);

    /// <summary>Counts a screenshot that could not be taken (the screen went by first), so the next ones keep their numbers.</summary>
    public void MissScreenshot() => ++shots;

    /// <summary>Presses F12 and moves the screenshot the window saves into the test output as NN-<paramref name="name"/>.png.</summary>
    public string Screenshot(string name)
    {
        var folder = Path.Combine(DataDir, "screenshots");
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").ToHashSet() : [];
        Key("F12");
        string? saved = null;
        WaitFor("the screenshot of " + name, _ =>
        {
            if (!Directory.Exists(folder))
                return false;
            saved = Directory.GetFiles(folder, "*.png").FirstOrDefault(f => !before.Contains(f) && Output.Contains("Screenshot saved to " + f));
            return saved != null;
        });
        var target = Path.Combine(screenshotFolder, $"{++shots:00}-{name}.png");
        File.Move(saved!, target, overwrite: true);
        return target;
    }

    /// <summary>
    /// Quits as a keyboard user does: Escape asks, the confirmation opens on Stay, Tab moves to Close and Return
    /// takes it; the app must then end on its own with exit code 0.
    /// </summary>
    public void QuitByKeyboard()
    {
        Key("Escape");
        WaitFor("the exit confirmation, on Stay", m => m.IsShown(Screens.Confirm) && m.Find(Screens.Confirm + "/card/bKeepOpen") is { Focused: true });
        Key("Tab");
        WaitFor("Tab to reach Close", m => m.Find(Screens.Confirm + "/card/bClose") is { Focused: true });
        Key("Return");
        Assert.Equal(0, WaitForExit(TimeSpan.FromSeconds(15)));
    }

    /// <summary>Waits for the process to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            Assert.Fail($"The app did not end within {timeout.TotalSeconds} s.\n{Tail(Output)}");
        process.WaitForExit();
        return process.ExitCode;
    }

    private void Refresh()
    {
        try
        {
            Map = ScreenMap.TryRead(mapPath) ?? Map;
        }
        catch (IOException)
        {
            // Replaced while opening: the next poll reads the new map.
        }
    }

    /// <summary>The window's position and size on the display, in pixels.</summary>
    public (int X, int Y, int W, int H) Geometry()
    {
        var (code, text) = Run(xdotool, "getwindowgeometry", "--shell", Window());
        Assert.True(code == 0, text);
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    public void Resize(int width, int height) => Xdo("windowsize", Window(), width.ToString(), height.ToString());

    public void Move(int x, int y) => Xdo("windowmove", Window(), x.ToString(), y.ToString());

    /// <summary>The output of xprop for one property of the window.</summary>
    public string WindowProperty(string name) => Run("xprop", "-id", Window(), name).Text;

    private string Window()
    {
        if (windowId != null)
            return windowId;
        var deadline = DateTime.UtcNow + DefaultTimeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, text) = Run(xdotool, "search", "--name", "^QalVindr$");
            var first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && first != null)
                return windowId = first;
            Thread.Sleep(100);
        }
        Assert.Fail("The QalVindr window did not appear on the display.\n" + Tail(Output));
        return "";
    }

    private void Xdo(params string[] args)
    {
        var (code, text) = Run(xdotool, args);
        if (code != 0)
            Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {text}");
    }

    private (int Code, string Text) Run(string program, params string[] args)
    {
        var (code, output, errors) = Processes.RunOnDisplay(program, display, args);
        return (code, output + errors);
    }

    private static string Tail(string text) => text.Length <= 6000 ? text : "…" + text[^6000..];

    public void Dispose()
    {
        Processes.Terminate(process, TimeSpan.FromSeconds(10));
        process.Dispose();
        try
        {
            File.Delete(mapPath);
            Directory.Delete(workingDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
