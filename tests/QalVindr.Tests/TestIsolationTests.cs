/*
 * Checks that disposing an AppHarness leaves nothing behind that leads back to its deleted data
 * folder. Each case builds a different amount of the app, disposes it, then makes a bare scene and
 * reads the folder path from its services: the old folder must stay gone, and the new one must be
 * empty, temporary and removed with those services.
 */
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.kit;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.list;
using QalVindr.Tests.question;
using QalVindr.Tests.shell;

namespace QalVindr.Tests;

public sealed class TestIsolationTests
{
    [Theory]
    [InlineData("scene")]
    [InlineData("main scene")]
    [InlineData("my questions")]
    [InlineData("question page")]
    public void The_data_folder_read_after_a_harness_is_gone_is_a_fresh_temporary_one(string built)
    {
        var app = new AppHarness();
        var dataDir = app.DataDir;
        switch (built)
        {
            case "main scene":
                app.StartMain();
                app.Step();
                break;
            case "my questions":
                new MyQuestionsView(app).Show();
                break;
            case "question page":
                new QuestionPageView(app).Show();
                break;
            // Taken by "scene", which has no label of its own: the data manager mounts a catalogue
            // without the main scene being built.
            default:
                app.ManagerWith(TestCatalogue.Document);
                break;
        }
        app.Dispose();

        // What the app sees next when a test without a harness of its own makes a scene and its managers.
        var services = new Scene(AppCanvas.Size).Services;
        var now = services.DataFolder.Path;

        Assert.False(Directory.Exists(dataDir), $"Reading the data folder brought back {dataDir}.");
        Assert.StartsWith(Path.GetTempPath(), now, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(now));
        services.Dispose();
        Assert.False(Directory.Exists(now));
    }
}
