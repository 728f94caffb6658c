/*
 * Builds the toolkit demo in a fresh harness for each test and checks that a click on the object
 * named bBack, and likewise a press of Escape, leaves the app's lifetime quitting after one more
 * step.
 */
using QalVindr.Platform.Input;
using QalVindr.shell.commandline;

namespace QalVindr.Tests.shell;

/// <summary>The toolkit demo closes from inside, by its back arrow or by Escape.</summary>
public sealed class ToolkitDemoTests : IDisposable
{
    private readonly AppHarness app = new();

    public ToolkitDemoTests()
    {
        ToolkitDemoScene.Build(app.Scene);
        app.Step();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_back_arrow_ends_the_demo()
    {
        var back = app.Scene.FindObject("bBack");
        Assert.NotNull(back);

        app.Click(back);
        app.Step();

        Assert.True(app.Services.Lifetime.IsQuitting);
    }

    [Fact]
    public void Escape_ends_the_demo()
    {
        app.Host.KeyPress(Key.Escape);
        app.Step();

        Assert.True(app.Services.Lifetime.IsQuitting);
    }
}
