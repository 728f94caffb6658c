using System.Diagnostics;
using System.Text;

namespace QalVindr.EndToEnd;

/// <summary>
/// The real program in its own process with an environment the test chooses (DISPLAY removed, say), its output
/// collected line by line, stopped with a real signal when the test says so.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private AppProcess(Process process) => this.process = process;

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static AppProcess Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qalvindr.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // The runtime removes its diagnostic pipes and socket from the temp folder only on a normal exit; a test
        // that kills the app would leave them behind.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var (name, value) in environment)
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        var app = new AppProcess(new Process { StartInfo = start });
        app.process.OutputDataReceived += (_, e) => Append(app.stdout, e.Data);
        app.process.ErrorDataReceived += (_, e) => Append(app.stderr, e.Data);
        app.process.Start();
        app.process.BeginOutputReadLine();
        app.process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Runs the program to its end (a minute at most) and gives its exit code.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var app = Start(environment, args);
        var code = app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code != null, "The program did not end within a minute:\n" + app.Stdout + app.Stderr);
        return (code.Value, app.Stdout, app.Stderr);
    }

    public int Id => process.Id;

    public string Stdout
    {
        get
        {
            lock (stdout)
                return stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (stderr)
                return stderr.ToString();
        }
    }

    /// <summary>Waits until the standard output holds <paramref name="text"/>; false when the process ends first or time runs out.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout) =>
        SpinWait.SpinUntil(() => Stdout.Contains(text, StringComparison.Ordinal) || process.HasExited, timeout)
        && Stdout.Contains(text, StringComparison.Ordinal);

    /// <summary>The exit code, or null when the process still runs after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            return null;
        // Drains the redirected output.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>True when the process ignores <paramref name="signal"/> (inherited from whoever started the tests).</summary>
    public bool Ignores(int signal)
    {
        var status = File.ReadAllLines($"/proc/{Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return status != null && (Convert.ToUInt64(status["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Sends <paramref name="signal"/> with the system's kill command, as a user would.</summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(kill.WaitForExit(TimeSpan.FromSeconds(10)) && kill.ExitCode == 0, "kill failed");
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line == null)
            return;
        lock (to)
            to.AppendLine(line);
    }
}
