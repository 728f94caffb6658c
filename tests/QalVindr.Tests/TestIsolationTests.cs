using QalVindr.Platform.SceneGraph;
using QalVindr.shell;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.list;
using QalVindr.Tests.question;
using QalVindr.Tests.shell;

namespace QalVindr.Tests;

public sealed class TestIsolationTests
{
    [Theory]
    [InlineData("app scene")]
    [InlineData("main scene")]
    [InlineData("my questions")]
    [InlineData("question page")]
    public void The_data_folder_read_after_a_fixture_is_gone_is_a_fresh_temporary_one(string fixture)
    {
        var (made, dataDir) = Make(fixture);
        made.Dispose();

        // What the app sees next when a test without a fixture of its own makes a scene and its managers.
        var services = new Scene(MainScene.CanvasSize).Services;
        var now = services.DataFolder.Path;

        Assert.False(Directory.Exists(dataDir), $"Reading the data folder brought back {dataDir}.");
        Assert.StartsWith(Path.GetTempPath(), now, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(now));
        services.Dispose();
        Assert.False(Directory.Exists(now));
    }

    private static (IDisposable Fixture, string DataDir) Make(string fixture)
    {
        switch (fixture)
        {
            case "app scene":
                var app = new AppSceneFixture();
                return (app, app.DataDir);
            case "main scene":
                var main = new MainSceneFixture();
                return (main, main.DataDir);
            case "my questions":
                var list = new ListScene();
                return (list, list.DataDir);
            default:
                var page = new QuestionPage();
                return (page, page.DataDir);
        }
    }
}
