/*
 * Sends payloads to the whole application without a display and checks which window is shown
 * afterwards. The constructor steps the main scene until loading is done and the scan screen is
 * up, then mounts questions 12 and 13, so both tests start from the same state.
 */
using QalVindr.catalogue;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.Tests.shell;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.scan;

/// <summary>A scan on the real main scene: the state graph, the application manager and the windows.</summary>
public sealed class ScanOpensQuestionTests : IDisposable
{
    private readonly AppHarness app = AppHarness.WithMain("{\"sawTutorial\":true}");

    public ScanOpensQuestionTests()
    {
        app.Step();
        app.FinishLoading();
        Assert.Equal(["ScanScreen"], app.ShownWindows());
        app.Mount(OneDiscipline(Question("12", "Twelve"), Question("13", "Thirteen")));
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The second case shows that the prefix is matched in any case and that text after a second
    /// underscore is dropped.
    /// </summary>
    [Theory]
    [InlineData("QalVindrQuestion_12", "12")]
    [InlineData("qalvindrQUESTION_13_back", "13")]
    public void A_valid_code_of_a_known_question_opens_the_question_screen(string payload, string id)
    {
        app.ScanCode(payload);

        Assert.Equal(["QuestionScreen"], app.ShownWindows());
        Assert.Equal(id, QuestionsDataManager.Instance!.getActiveQuestionData()?.id);
    }

    /// <summary>
    /// The first payload has the right prefix but an id not in the catalogue; the second has a
    /// known id behind a foreign prefix.
    /// </summary>
    [Theory]
    [InlineData("QalVindrQuestion_99")]
    [InlineData("OtherPrefix_12")]
    public void Any_other_code_leaves_the_scan_screen_shown(string payload)
    {
        app.ScanCode(payload);

        Assert.Equal(["ScanScreen"], app.ShownWindows());
    }
}
