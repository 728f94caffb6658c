using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>The real window driven by the keyboard alone, with keys as quick as a script sends them.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void The_keyboard_alone_goes_from_scanning_to_a_question_its_page_my_questions_and_back_then_quits()
    {
        using var session = WindowSession.Open("keys");
        var first = DemoQuestion.FromBundledCatalogue()[0];
        using var app = session.Start();
        app.WaitFor("the tutorial", m => m.IsShown(Tutorial) && m.Find(Tutorial + "/bHome") != null);
        app.Key("Escape");
        app.WaitFor("the scan screen with its tray", m => m.IsShown(Scan) && m.Under(Scan + "/demoTray/").Any(o => o.Kind == "button"));

        TabTo(app, o => o.Name.EndsWith($"/demoCode{first.TraySlot}", StringComparison.Ordinal));
        app.Key("Return");
        var page = app.WaitFor($"question {first.Id}", m => m.IsShown(Question) && m.Under(Question + "/scroll/content/").Any(o => o.Text == first.FirstText));
        var top = FirstTextY(page, first);
        app.Key("Next");
        app.WaitFor("Page Down to move the page up", m => FirstTextY(m, first) is not { } y || y < top - 100);
        app.Key("Home");
        app.WaitFor("Home to bring back the page's top", m => FirstTextY(m, first) == top);

        TabTo(app, o => o.Name == "Canvas/" + Question + "/footer/bShowMyQuestions");
        app.Key("space");
        app.WaitFor("my questions", m => m.IsShown(MyQuestions));
        TabTo(app, o => o.Name.StartsWith("Canvas/" + MyQuestions + "/list/content/", StringComparison.Ordinal));
        app.Key("Return");
        app.WaitFor("the row's question", m => m.IsShown(Question) && !m.IsShown(MyQuestions));

        app.QuitByKeyboard();
    }

    [Fact]
    public void A_ctrl_chord_pressed_and_released_within_one_frame_keeps_its_ctrl()
    {
        using var session = WindowSession.Open("chord");
        using var app = session.Start();
        app.WaitFor("the tutorial", m => m.IsShown(Tutorial) && m.Find(Tutorial + "/bHome") != null);
        app.Click(Tutorial + "/bHome");
        app.Click(Scan + "/bBMyQuestions");
        app.WaitFor("my questions", m => m.IsShown(MyQuestions) && m.Find(MyQuestions + "/search/tSearch") != null);
        for (int i = 0; i < 10; i++)
        {
            app.QuickKey("ctrl+f");
            app.WaitFor($"Ctrl+F number {i + 1} to put the caret in the search", m => m.Find(MyQuestions + "/search/tSearch") is { Focused: true }, TimeSpan.FromSeconds(5));
            app.Key("Escape");
            app.WaitFor("Escape to leave the search", m => m.Find(MyQuestions + "/search/tSearch") is { Focused: false } && !m.IsShown(Confirm), TimeSpan.FromSeconds(5));
        }
    }

    private static int? FirstTextY(ScreenMap m, DemoQuestion q) =>
        m.Under(Question + "/scroll/content/").FirstOrDefault(o => o.Text == q.FirstText)?.Y;

    // Presses Tab until the keyboard focus lands on a button matching wanted; each press waits for the map to
    // change with a focused control in it (two controls may share a name, so names alone cannot tell a move).
    private static void TabTo(RunningApp app, Func<ScreenObject, bool> wanted)
    {
        // A map that changed for another reason before the key was handled counts as a press too: on a busy
        // machine that happens, so the bound leaves room for it.
        var seen = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            var before = app.Map.Version;
            app.Key("Tab");
            var moved = app.WaitFor("Tab to move the focus", m => m.Version > before && m.Objects.Any(o => o.Focused == true));
            var focused = moved.Objects.First(o => o.Focused == true);
            seen.Add(focused.Name);
            if (wanted(focused))
                return;
        }
        Assert.Fail("Tab never reached the wanted control; it went through " + string.Join(", ", seen.Distinct()));
    }
}
