using System.Text.Json;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>A recorded camera stream played by the real app as its webcam.</summary>
public sealed class RecordedCameraTests
{
    [Fact]
    public void The_recording_is_shown_mirrored_until_that_is_turned_off_and_the_code_in_it_opens_the_question()
    {
        using var session = WindowSession.Open("recorded");
        Directory.CreateDirectory(session.DataDir);
        File.WriteAllText(Path.Combine(session.DataDir, "config.json"), "{\"sawTutorial\":true}");
        // At 5 frames a second the blank page stays 12 s before the code comes: time to find and click the button.
        var recording = Path.Combine(Repository.Root(), "tests", "recordings", "blank-then-code.mjpeg");
        using var app = session.Start("450x800", "--camera", recording, "--camera-fps", "5");
        app.WaitFor("the scan screen with its mirror button", m => m.IsShown(Scan) && m.Find(Scan + "/bMirror") != null);
        Assert.Null(app.Map.Find(Scan + "/bCamera"));
        Assert.Null(app.Map.Find(Scan + "/demoTray"));
        app.Click(Scan + "/bMirror");
        app.WaitFor("the code in the recording to open its question", m => m.IsShown(Question), TimeSpan.FromSeconds(40));

        using (var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(session.DataDir, "window.json"))))
            Assert.True(placement.RootElement.GetProperty("mirrorOff").GetBoolean());
        var log = File.ReadAllText(Path.Combine(session.DataDir, "qalvindr.log"));
        Assert.Contains("Camera 'blank-then-code.mjpeg': showing 240x180 frames.", log, StringComparison.Ordinal);

        app.QuitByKeyboard();
    }
}
