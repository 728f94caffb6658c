using System.Text.Json;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>A recorded camera stream played by the real app as its webcam.</summary>
public sealed class RecordedCameraTests
{
    [Fact]
    public void The_recording_is_shown_mirrored_until_that_is_turned_off_and_the_code_in_it_opens_the_question()
    {
        var xdotool = Tools.Require("xdotool", "xdotool");
        using var display = XDisplay.Acquire(privateServer: true);
        var dataDir = Path.Combine(Path.GetTempPath(), $"qalvindr-recorded-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "config.json"), "{\"sawTutorial\":true}");
        // At 5 frames a second the blank page stays 12 s before the code comes: time to find and click the button.
        var recording = Path.Combine(RepositoryRoot(), "tests", "recordings", "blank-then-code.mjpeg");
        try
        {
            using var app = RunningApp.Start(display.Name, xdotool, dataDir, Path.Combine(dataDir, "shots"), "450x800", "--camera", recording, "--camera-fps", "5");
            app.WaitFor("the scan screen with its mirror button", m => m.IsShown(Scan) && m.Find(Scan + "/bMirror") != null);
            Assert.Null(app.Map.Find(Scan + "/bCamera"));
            Assert.Null(app.Map.Find(Scan + "/demoTray"));
            app.Click(Scan + "/bMirror");
            app.WaitFor("the code in the recording to open its question", m => m.IsShown(Question), TimeSpan.FromSeconds(40));

            using (var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "window.json"))))
                Assert.True(placement.RootElement.GetProperty("mirrorOff").GetBoolean());
            var log = File.ReadAllText(Path.Combine(dataDir, "qalvindr.log"));
            Assert.Contains("Camera 'blank-then-code.mjpeg': showing 240x180 frames.", log, StringComparison.Ordinal);

            app.Key("Escape");
            app.WaitFor("the exit confirmation", m => m.IsShown(Confirm) && m.Find(Confirm + "/card/bKeepOpen") is { Focused: true });
            app.Key("Tab");
            app.WaitFor("Close to take the focus", m => m.Find(Confirm + "/card/bClose") is { Focused: true });
            app.Key("Return");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(15)));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QalVindr.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
