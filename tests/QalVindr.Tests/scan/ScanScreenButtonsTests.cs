
/*
 * Starts the whole app with the tutorial already seen, clicks one of two buttons on the scan
 * screen and checks that two frames later the named window is the one shown.
 */
using QalVindr.shell.loading;

namespace QalVindr.Tests.scan;

/// <summary>The scan screen's buttons, clicked through the host's pointer path on the whole app.</summary>
public sealed class ScanScreenButtonsTests
{
    [Theory]
    [InlineData("my questions", "MyQuestionsScreen")]
    [InlineData("help", "TutorialScreen")]
    public void A_button_leads_to_its_screen(string button, string screen)
    {
        using var app = AppHarness.WithMain("{\"sawTutorial\":true}");
        app.Step();
        app.FinishLoading();
        app.Step(2);
        Assert.Equal(["ScanScreen"], app.ShownWindows());
        var scan = app.Main.ScanScreen;

        app.Click((button == "help" ? scan.bBHelp : scan.bBMyQuestions)!.Owner);
        app.Step(2);

        Assert.Equal([screen], app.ShownWindows());
    }
}
