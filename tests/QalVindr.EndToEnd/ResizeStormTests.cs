using System.Globalization;

using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>A window dragged through many sizes keeps its memory: text atlases of sizes no longer shown are let go.</summary>
public sealed class ResizeStormTests
{
    // Each window size draws its text at other pixel heights; an atlas kept for every one of them grows without end.
    private const int Sizes = 200;
    // Under Xvfb the textures live in the process (software GL): an atlas a size grew it by about 165 MB here, the
    // bounded cache (64 MB of atlases at most) by about 60 MB.
    private const long GrowthLimitBytes = 110L * 1024 * 1024;

    [Fact]
    public void Two_hundred_window_sizes_do_not_keep_a_font_atlas_each()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("Resident memory is read from /proc.");
        using var session = WindowSession.Open("resize");
        using var app = session.Start();
        app.WaitFor("the tutorial", m => m.IsShown(Tutorial));
        // A few sizes first, so that the atlases of ordinary use are in the starting figure.
        var random = new Random(29);
        for (int i = 0; i < 6; i++)
            ResizeAndDraw(app, 450 + i * 40, 800 - i * 30);
        var before = Resident(app.ProcessId);

        for (int i = 0; i < Sizes; i++)
            ResizeAndDraw(app, random.Next(360, 1900), random.Next(400, 1060));
        Thread.Sleep(500);

        var growth = Resident(app.ProcessId) - before;
        Assert.True(growth < GrowthLimitBytes, $"Memory grew by {growth / (1024 * 1024)} MB over {Sizes} window sizes.");
    }

    private static void ResizeAndDraw(RunningApp app, int width, int height)
    {
        app.Resize(width, height);
        // A frame at the new size draws its text, which is when an atlas is made.
        Thread.Sleep(80);
    }

    private static long Resident(int pid)
    {
        var line = File.ReadAllLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
