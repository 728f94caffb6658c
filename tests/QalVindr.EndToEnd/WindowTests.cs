/*
 * Starts the built app as a separate dotnet process on an X display and judges it by what it
 * leaves behind: exit code, screenshot and files. The test gets a display and a temp folder,
 * passes both to RunApp, and checks the results before the folder is deleted. RunApp launches the
 * dll that AppPath finds beside the tests, and DistinctColours tells a drawn picture from an empty
 * one.
 */
using System.Diagnostics;
using QalVindr.shell.kit;
using StbImageSharp;

namespace QalVindr.EndToEnd;

/// <summary>Runs the real app in a window on an X display (a private Xvfb when none is set).</summary>
public sealed class WindowTests
{
    [Fact]
    public void The_app_draws_its_window_and_saves_a_screenshot_without_touching_the_user_data_folder()
    {
        using var display = XDisplay.Acquire();
        var folder = Directory.CreateTempSubdirectory("qalvindr-window-").FullName;
        try
        {
            var dataDir = Path.Combine(folder, "data");
            // Where the user's data folder would be; the app must keep to the folder it is given.
            var userData = Directory.CreateDirectory(Path.Combine(folder, "user-data")).FullName;
            var shot = Path.Combine(folder, "shot.png");
            // XDG_DATA_HOME points at userData while --data-dir names a different folder, so a
            // file written to the wrong place shows up in the last assertion.
            var (exitCode, output) = RunApp(display.Name, folder, userData, "--data-dir", dataDir, "--screenshot-after", "15", shot);

            Assert.True(exitCode == 0, $"The app exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(((int)AppCanvas.Size.X, (int)AppCanvas.Size.Y), (image.Width, image.Height));
            // A picture of one flat colour counts as 1, so the threshold demands real content
            // without comparing exact pixels.
            Assert.True(DistinctColours(image.Data) > 50, "The screenshot is nearly blank.");
            Assert.True(File.Exists(Path.Combine(dataDir, "qalvindr.log")), $"The app did not log into its data folder:\n{output}");
            Assert.Empty(Directory.GetFileSystemEntries(userData));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Packs each three-byte pixel into one int so a set can count them: 255, 128, 0 becomes
    /// 16744448. Bytes after the last whole pixel are ignored, and an empty array gives 0.
    /// </summary>
    private static int DistinctColours(byte[] rgb)
    {
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length; i += 3)
            colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return colours.Count;
    }

    private static (int ExitCode, string Output) RunApp(string display, string workingDirectory, string userData, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        // A killed app would leave its diagnostic pipes and socket in the temp folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(AppPath());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = userData;
        using var process = Process.Start(start)!;
        // Both pipes are read while the app runs; waiting first could hang, since a process blocks
        // once a pipe it writes to is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Killing the whole tree also closes the pipes held by child processes, which lets the
            // read of standard error below finish.
            process.Kill(entireProcessTree: true);
            return (-1, "The app did not exit within a minute.\n" + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string AppPath()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "qalvindr.dll");
        if (File.Exists(local))
            return local;
        throw new FileNotFoundException("The built app was not found next to the tests.", local);
    }
}
