/*
 * Walks through the app using key events alone: from the scan screen to a question, through its
 * scrolling, on to the list of questions and back, and out through the closing dialog. The
 * constructor brings the app past loading and mounts a small catalogue. Press queues a key and
 * steps the app, and TabTo repeats Press until the wanted button has the focus. Each stage depends
 * on the window the previous one left open.
 */
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.Tests.catalogue;
using QalVindr.Tests.question;

namespace QalVindr.Tests.shell;

/// <summary>The whole app driven by the keyboard alone, through the scene's one input path.</summary>
public sealed class KeyboardJourneyTests : IDisposable
{
    private readonly AppHarness app;

    public KeyboardJourneyTests()
    {
        // The demo code raises the same scan-finished event that a decoded picture would, so
        // pressing its button opens question 1 without a camera.
        app = AppHarness.WithMain("{\"sawTutorial\":true}",
            demoCodes: [new DemoCode("Q1", () => Messenger<string>.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, AppHarness.CodeOf("1")))]);
        app.Step();
        app.FinishLoading();
        // 120 lines make the page far taller than the window, which the scrolling checks below
        // depend on.
        var texts = Enumerable.Range(0, 120).Select(i => CatalogueBuilder.TextJson("t" + i, "Line " + i + " of a long worked solution."));
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"1\",\"name\":\"C\",\"disciplines\":[{\"id\":\"d\",\"name\":\"D\",\"questions\":"
            + "[{\"id\":\"1\",\"title\":\"One\",\"components\":[" + string.Join(",", texts) + "]}]}]}]}");
        app.Step(2);
    }

    public void Dispose() => app.Dispose();

    private InputState Input => app.Main.Scene.Input;

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        // Both halves of the key press are queued before the app is stepped, so no key is still
        // held when the next one arrives.
        Input.Enqueue(InputEvent.KeyDown(key, modifiers));
        Input.Enqueue(InputEvent.KeyUp(key, modifiers));
        app.Step(2);
    }

    private Button? FocusedButton => Input.Focused as Button;

    /// <summary>Presses Tab until the focus is on a button of an object named <paramref name="name"/>; fails after a full round.</summary>
    private Button TabTo(string name) => TabTo(b => b.Owner.Name == name, name);

    private Button TabTo(Func<Button, bool> wanted, string what)
    {
        // The limit of 60 turns an unreachable button into a failure instead of an endless loop.
        for (int i = 0; i < 60; i++)
        {
            Press(Key.Tab);
            if (FocusedButton is { } b && wanted(b))
                return b;
        }
        Assert.Fail($"Tab never reached {what}.");
        return null!;
    }

    /// <summary>
    /// The page is looked up on each use, so the property only works once the question window has
    /// been built.
    /// </summary>
    private UIObject Page => app.Main.Windows.First(w => w.Name == QuestionWindowBuilder.Name).GetComponent<QuestionScreenBehaviour>()!.content!;

    [Fact]
    public void Scan_tray_to_question_through_its_page_to_my_questions_and_back_then_quit()
    {
        Assert.Equal(["ScanScreen"], app.ShownWindows());

        TabTo("demoCode0");
        Assert.True(Input.FocusVisible);
        Press(Key.Enter);
        Assert.Equal(["QuestionScreen"], app.ShownWindows());

        var top = Page.Rect.AnchoredPosition.Y;
        Press(Key.PageDown);
        var paged = Page.Rect.AnchoredPosition.Y;
        // The position grows as the page scrolls down. Asking for more than 300 units tells a page
        // jump from the smaller step of an arrow key.
        Assert.True(paged > top + 300, $"Page Down moved the page from {top} to {paged}.");
        Press(Key.Down);
        Assert.True(Page.Rect.AnchoredPosition.Y > paged, $"Down left the page at {Page.Rect.AnchoredPosition.Y}, height {Page.Rect.Height}; focused {Input.Focused}.");
        Press(Key.End);
        var end = Page.Rect.AnchoredPosition.Y;
        Press(Key.Space);
        // Nothing lies below the end, so Space must leave the page where it is, within half a
        // unit.
        Assert.Equal(end, Page.Rect.AnchoredPosition.Y, 0.5f);
        Press(Key.Home);
        Assert.Equal(top, Page.Rect.AnchoredPosition.Y, 0.5f);

        TabTo("bShowMyQuestions");
        Press(Key.Space);
        Assert.Equal([MyQuestionsWindowBuilder.Name], app.ShownWindows());

        var list = app.Main.Windows.First(w => w.Name == MyQuestionsWindowBuilder.Name).GetComponent<QuestionListScreen>()!;
        TabTo(b => list.buttonList.Contains(b), "a row");
        Press(Key.Enter);
        Assert.Equal(["QuestionScreen"], app.ShownWindows());

        Press(Key.Escape);
        Assert.True(app.Main.ConfirmWindow.ActiveSelf);
        // The focus starts on the button that keeps the app open, so Enter alone would not quit;
        // one Tab moves it to bClose.
        Assert.Equal("bKeepOpen", FocusedButton?.Owner.Name);
        Press(Key.Tab);
        Assert.Equal("bClose", FocusedButton?.Owner.Name);
        Press(Key.Enter);
        Assert.True(app.Main.Scene.Services.Lifetime.IsQuitting);
    }
}
