using System.Diagnostics;
using System.Text;
using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>
/// The Windows installer under Wine, as a student would meet it: a silent per-user install, the installed program
/// started from its folder with its window seen, ten instant clicks (press and release within one frame) on the
/// tray's printed codes each opening its question, and a silent uninstall that leaves nothing behind.
/// </summary>
public sealed class WindowsInstallerTests : IDisposable
{
    private const string UninstallKey = @"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\QalVindr";
    private const int InstantClicks = 10;
    private static readonly TimeSpan WineStart = TimeSpan.FromMinutes(3);

    private readonly string scratch = Directory.CreateTempSubdirectory("qalvindr-wine-").FullName;
    private readonly string prefix;
    private readonly string wineTemp = $"/tmp/.wine-{geteuid()}";
    private readonly bool wineTempExisted;
    private string? wine;

    public WindowsInstallerTests()
    {
        prefix = Path.Combine(scratch, "prefix");
        wineTempExisted = Directory.Exists(wineTemp);
    }

    public void Dispose()
    {
        if (wine != null)
        {
            // Ends this prefix's Wine server and whatever still runs in it, then waits for it to go.
            Wine(TimeSpan.FromSeconds(30), null, Path.Combine(Path.GetDirectoryName(wine)!, "wineserver"), "-k");
        }
        Directory.Delete(scratch, recursive: true);
        // The server's socket folder; only when this test made it.
        if (!wineTempExisted && Directory.Exists(wineTemp))
            Directory.Delete(wineTemp, recursive: true);
    }

    [Fact]
    public void The_installer_installs_starts_takes_instant_clicks_and_uninstalls()
    {
        var setup = BuiltPackages.File("QalVindr-VERSION-win-x64-setup.exe");
        Assert.True(new FileInfo(setup).Length <= BuiltPackages.MaxPackedBytes, "The installer is over 30 MB.");
        wine = Tools.Require("wine", "wine");
        var xdotool = Tools.Require("xdotool", "xdotool");
        using var display = XDisplay.Acquire(privateServer: true);

        var (code, output) = Wine(WineStart, display.Name, wine, setup, "/S");
        Assert.True(code == 0, $"The silent install failed ({code}): {output}");
        var user = Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
        var installed = Path.Combine(user, "AppData", "Local", "Programs", "QalVindr");
        var program = Path.Combine(installed, "qalvindr.exe");
        var shortcut = Path.Combine(user, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "QalVindr.lnk");
        Assert.True(File.Exists(program), "qalvindr.exe is not in " + installed);
        Assert.True(File.Exists(Path.Combine(installed, "uninstall.exe")), "No uninstaller.");
        Assert.True(File.Exists(Path.Combine(installed, "NOTICES.txt")), "No licence notices.");
        Assert.True(File.Exists(shortcut), "No Start-menu shortcut.");
        var installedBytes = BuiltPackages.InstalledBytes(installed);
        Assert.True(installedBytes <= BuiltPackages.MaxInstalledBytes, $"The installed program takes {installedBytes:N0} bytes.");
        Assert.Contains("QalVindr", ProductName(program));
        var (found, entry) = Wine(TimeSpan.FromSeconds(60), null, wine, "reg", "query", UninstallKey);
        Assert.True(found == 0, "No entry under Apps: " + entry);
        Assert.Contains(Repository.Version(), entry);
        Assert.Contains("uninstall.exe", entry);

        // The codes the tray shows whole at this window size, clicked in turn.
        var questions = DemoQuestion.FromBundledCatalogue().Where(q => q.TraySlot < 3).ToList();
        using (var app = RunningApp.StartCommand(AppCommand.Wine(wine, prefix, program), display.Name, xdotool,
            Path.Combine(scratch, "data"), Path.Combine(scratch, "shots")))
        {
            app.WaitFor("the installed program's window with the tutorial", m => m.IsShown(Tutorial) && m.Find(Tutorial + "/bHome") != null);
            // A key through the window procedure too: Escape leaves the tutorial for the scan screen.
            app.Key("Escape");
            for (int i = 0; i < InstantClicks; i++)
            {
                var question = questions[i % questions.Count];
                var scan = app.WaitFor("the scan screen with its tray", m => m.IsShown(Scan) && TrayCode(m, question) != null);
                app.Tap(TrayCode(scan, question)!.Name["Canvas/".Length..]);
                app.WaitFor($"instant click {i + 1} of {InstantClicks} to open question {question.Id}", m => m.IsShown(Question), TimeSpan.FromSeconds(30));
                app.Click(Question + "/footer/bScanner");
            }
        }

        (code, output) = Wine(TimeSpan.FromSeconds(60), display.Name, wine, Path.Combine(installed, "uninstall.exe"), "/S");
        Assert.True(code == 0, $"The silent uninstall failed ({code}): {output}");
        // The uninstaller runs from a copy of itself in the temp folder and returns at once.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (Directory.Exists(installed) && DateTime.UtcNow < deadline)
            Thread.Sleep(250);
        Assert.False(Directory.Exists(installed), "The uninstaller left " + installed);
        Assert.False(File.Exists(shortcut), "The uninstaller left the Start-menu shortcut.");
        Assert.NotEqual(0, Wine(TimeSpan.FromSeconds(60), null, wine, "reg", "query", UninstallKey).Code);
    }

    private static ScreenObject? TrayCode(ScreenMap m, DemoQuestion q) =>
        m.Under(Scan + "/demoTray/").FirstOrDefault(o => o.Kind == "button" && o.Name.EndsWith($"/demoCode{q.TraySlot}", StringComparison.Ordinal));

    /// <summary>The ProductName string of a Windows program's version resource (UTF-16 in the file).</summary>
    private static string ProductName(string program)
    {
        var text = Encoding.Unicode.GetString(File.ReadAllBytes(program));
        var at = text.LastIndexOf("ProductName\0", StringComparison.Ordinal);
        Assert.True(at >= 0, "The program has no ProductName in its version resource.");
        return text[(at + "ProductName".Length)..].TrimStart('\0').Split('\0')[0];
    }

    /// <summary>Runs a program of this prefix's Wine; a display only where it opens windows.</summary>
    private (int Code, string Output) Wine(TimeSpan timeout, string? display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["WINEPREFIX"] = prefix;
        start.Environment["TMPDIR"] = AppCommand.WineTemp(prefix);
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["WINEDLLOVERRIDES"] = AppCommand.WineSetupOverrides;
        if (display != null)
            start.Environment["DISPLAY"] = display;
        else
            start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
