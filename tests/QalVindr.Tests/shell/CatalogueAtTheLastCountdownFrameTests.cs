using System.Text;
using QalVindr.shell.loading;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.shell;

/// <summary>
/// A real catalogue download from a loopback server that the app's download routine sees finished in the very
/// frame in which a loading countdown runs out: the countdown moves the graph on to "FirstAccess", whose request for
/// the next screen must survive the catalogue's own late completion in the same frame.
/// </summary>
public sealed class CatalogueAtTheLastCountdownFrameTests : IDisposable
{
    private const string DocumentPath = "/catalogue.json";
    private const float Frame = 0.25f;

    private readonly LoopbackHttpServer server = new();

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(true, "ScanScreen")]
    [InlineData(false, "TutorialScreen")]
    public void The_app_leaves_the_loading_screen(bool sawTutorial, string nextScreen)
    {
        server.Route(DocumentPath, "application/json", Encoding.UTF8.GetBytes(TestCatalogue.Document));
        // The download must be done, on its worker, before the last countdown frame starts; a machine too busy for
        // that in a quarter of a second gets another try rather than a test that proves nothing.
        for (int attempt = 1; ; attempt++)
        {
            using var app = AppHarness.WithMain(sawTutorial ? "{\"sawTutorial\":true}" : null, catalogueUrl: server.Url(DocumentPath));
            if (!RunToTheLastCountdownFrame(app))
            {
                Assert.True(attempt < 3, "The download was never seen finished in the countdown's last frame.");
                continue;
            }
            for (int i = 0; i < 5; i++)
                app.Scene.Step(Frame);

            Assert.Equal([nextScreen], app.ShownWindows());
            Assert.Equal(nextScreen, app.Main.Graph.CurrentState()?.Name);
            return;
        }
    }

    /// <summary>
    /// Holds the answer until the countdown has less than a frame left, lets the whole body arrive, then runs the
    /// frame that ends the countdown. True when that frame both entered "FirstAccess" and finished the catalogue.
    /// </summary>
    private bool RunToTheLastCountdownFrame(AppHarness app)
    {
        server.Hold(DocumentPath);
        var loading = app.Window(LoadingWindowBuilder.Name).GetComponent<LoadingScreen>()!;
        // A scene that gives the loading screen a countdown of its own (the app's waits for the catalogue alone).
        loading.loadingTime = 3;
        app.Scene.Step(1 / 60f);
        Assert.True(SpinWait.SpinUntil(() => server.Requests(DocumentPath) > 0, TimeSpan.FromSeconds(10)), "The catalogue was never asked for.");
        while (loading.loadingTime > Frame)
            app.Scene.Step(Frame);
        Assert.Equal(["LoadingScreen"], app.ShownWindows());

        var servedBefore = server.Served(DocumentPath);
        server.Release(DocumentPath);
        Assert.True(SpinWait.SpinUntil(() => server.Served(DocumentPath) > servedBefore, TimeSpan.FromSeconds(10)), "The catalogue was never sent.");
        Thread.Sleep(250);

        var loadedBefore = LoadedLines(app);
        var entriesBefore = app.Bus.StateReports.Count;
        app.Scene.Step(loading.loadingTime + 0.05f);
        var enteredFirstAccess = app.Bus.StateReports.Skip(entriesBefore).Any(r => r.stateInfo.IsName("FirstAccess"));
        Assert.True(enteredFirstAccess, "The countdown did not end in the frame it was given.");
        return LoadedLines(app) > loadedBefore;
    }

    private static int LoadedLines(AppHarness app) =>
        app.Log.Lines.Count(l => l.Message.StartsWith("Catalogue loaded", StringComparison.Ordinal));
}
