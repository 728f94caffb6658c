/*
 * Runs the main scene against a loopback server to check when the loading screen gives way to the
 * scan screen. One test lets the catalogue arrive, with or without pauses, and counts frames from
 * the completion event to the change. The other lets it never arrive and expects the error to stay
 * on the loading screen. Server replies take real time, so the loops both step the app and wait.
 */
using System.Text;
using QalVindr.catalogue;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.shell;

/// <summary>The main scene's loading screen waits for the catalogue, and only for it, showing the download's progress.</summary>
public sealed class MainLoadingTests : IDisposable
{
    private const string DocumentPath = "/questions-v1.json";
    private readonly LoopbackHttpServer server = new();
    private readonly AppHarness app = new();

    public void Dispose()
    {
        app.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The window is looked up on each use because it exists only after StartMain has run.
    /// </summary>
    private LoadingScreen Screen => app.Window(LoadingWindowBuilder.Name).GetComponent<LoadingScreen>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void The_scan_screen_follows_the_catalogue_within_three_frames_however_long_it_takes(int pauseMs)
    {
        server.RouteSlowly(DocumentPath, "application/json", Encoding.UTF8.GetBytes(TestCatalogue.Document), TimeSpan.FromMilliseconds(pauseMs));
        app.StartMain("{\"sawTutorial\":true}", catalogueUrl: server.Url(DocumentPath));
        var frames = 0;
        int? completeAt = null;
        // Only the first completion counts, since ??= leaves a value that is already set.
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, () => completeAt ??= frames);
        var shownPercents = new HashSet<string>();

        while (app.ShownWindows() is not ["ScanScreen"])
        {
            Assert.True(frames < 10_000, "The scan screen never came.");
            // The first two passes are left out, as the loading window need not be shown yet.
            if (frames > 1)
                Assert.Equal(["LoadingScreen"], app.ShownWindows());
            if (Screen.tPercent is { } percent)
                shownPercents.Add(percent.Text);
            app.Step();
            frames++;
            // The pause gives the server real time to answer; without it the frame limit could run
            // out before the download ends.
            Thread.Sleep(2);
        }

        Assert.NotNull(completeAt);
        // The frame of the event, one to enter FirstAccess, one to enter ScanScreen.
        Assert.InRange(frames - completeAt.Value, 1, 3);
        // Without pauses the download may jump straight to its end, so a percentage in between is
        // only required of the slow case.
        if (pauseMs > 0)
            Assert.Contains(shownPercents, p => p is not ("0 %" or "100 %"));
    }

    [Fact]
    public void A_catalogue_that_does_not_come_keeps_the_loading_screen_up_and_a_failure_shows_there()
    {
        server.RouteSilence(DocumentPath);
        // The options are static, so the old value is kept and restored in the finally block;
        // otherwise the short stall time would reach other tests.
        var options = CatalogueLoader.DownloadOptions;
        CatalogueLoader.DownloadOptions = options with { StallTimeout = TimeSpan.FromSeconds(1.5) };
        try
        {
            app.StartMain("{\"sawTutorial\":true}", catalogueUrl: server.Url(DocumentPath));
            // Past the three seconds a fixed loading time would have counted, within the stall time.
            app.StepFor(240);
            Assert.False(Screen.error);
            Assert.Equal(["LoadingScreen"], app.ShownWindows());

            app.StepUntil(() => Screen.error);
            // Further frames show that the failure itself does not move the app on to another
            // window.
            app.StepFor(5);

            Assert.Equal(["LoadingScreen"], app.ShownWindows());
            Assert.Contains("timed out", app.Manager.catalogueError);
        }
        finally
        {
            CatalogueLoader.DownloadOptions = options;
        }
    }
}
